/*
 * Builds and runs the clickable part of the top bar on a canvas of its own. BuildControls creates
 * the pause button, the buff icon row and the pudding cell, then subscribes to attribute and guide
 * changes; ReleaseControls undoes those subscriptions and must run before the bar goes.
 * RefreshControls decides which controls are visible, and RebuildBuffIcons remakes the icon row
 * from the current buff ids. The pause panel is bound separately by BindPausePanel, since closing
 * it has to refresh the icons.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Kitchen;

/// <summary>The top bar's controls: the pause button, the pudding cell and one icon per active buff.</summary>
public sealed partial class GameStateTopInfoPanel
{
    public const int kControlsSortingOrder = 10;
    /// <summary>
    /// The pudding cell appears once this many levels have a star record: 9 records hide it, 10
    /// show it.
    /// </summary>
    public const int kPuddingCellStarRecords = 10;
    /// <summary>
    /// Distance from one icon's left edge to the next: a 64 wide icon plus a gap of 8.
    /// </summary>
    private const float kBuffIconSpacing = 72f;

    public Button? pauseBtn;
    public InventoryWidget? puddingInvWidget;
    public BuffIndicatorItem? buffIndicatorItemTemplate;
    public Transform? buffIndicatorParent;
    private readonly List<BuffIndicatorItem> mBuffIndicatorItemList = new(4);
    /// <summary>
    /// The panel whose hide event is currently subscribed, kept so that the handler can be removed
    /// from that same object later.
    /// </summary>
    private PanelBase? mBoundPausePanel;

    public IReadOnlyList<BuffIndicatorItem> BuffIndicatorItems => mBuffIndicatorItemList;

    /// <summary>The pudding's purchase panel is open.</summary>
    public bool PuddingBuyPanelOpen => puddingInvWidget != null && puddingInvWidget.BuffConfirmBuyPanel.IsAlive();

    private void BuildControls()
    {
        var canvasGo = new GameObject("Controls", typeof(RectTransform));
        canvasGo.transform.SetParent(transform, false);
        // A separate canvas gives the controls their own sorting order, and the raycaster added
        // below lets its buttons receive clicks.
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = kControlsSortingOrder;
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<GraphicRaycaster>();
        var root = (RectTransform)canvasGo.transform;

        var pauseSlot = CornerSlot("PauseBtnSlot", root, new Vector2(1f, 1f), new Vector2(-62f, -168f));
        pauseBtn = UiBuilder.Button("PauseBtn", pauseSlot, Vector2.Zero, new Vector2(84f, 84f), UiBuilder.kAccent, "II", out _, 38);
        pauseBtn.onClick.AddListener(OnMenuBtnClicked);

        var parent = UiBuilder.Node("BuffIndicatorParent", root);
        // Anchored to the top left corner with the pivot on the left edge, so the row grows to the
        // right from a fixed point.
        parent.anchorMin = parent.anchorMax = new Vector2(0f, 1f);
        parent.anchoredPosition = new Vector2(52f, -168f);
        buffIndicatorParent = parent;
        parent.pivot = new Vector2(0f, 0.5f);
        // Room for four icons: 4 * 72 = 288 wide.
        parent.sizeDelta = new Vector2(4 * kBuffIconSpacing, 64f);
        var layout = parent.gameObject.AddComponent<HorizontalLayoutGroup>();
        // The layout group wants the gap, not the pitch: 72 - 64 = 8.
        layout.spacing = kBuffIconSpacing - 64f;
        // With size control and forced expansion off, the icons keep their own 64 by 64 instead of
        // being stretched across the row.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        // The template hangs under the canvas root rather than the icon row, so the layout does
        // not count it and RebuildBuffIcons does not destroy it.
        buffIndicatorItemTemplate = BuffIndicatorItem.BuildTemplate(root);
        buffIndicatorItemTemplate.gameObject.SetActive(false);

        // Beside the pause button, over the customers' bubbles; the tutorials' Skip stands top left.
        var puddingSlot = CornerSlot("PuddingSlot", root, new Vector2(1f, 1f), new Vector2(-160f, -166f));
        puddingInvWidget = InventoryWidgetTemplate.Build(puddingSlot, InventoryConstant.kPuddingInv, Vector2.Zero, 96f);
        puddingInvWidget.Initialize(GameDirector.Instance?.CurrentWorldMapId ?? 0, InventoryConstant.kPuddingInv, true, null,
            OnPuddingBuyPanelOpened, OnPuddingBuyPanelClosing, OnPuddingBuyPanelClosed);

        MessageManager.Instance.Subscribe(MessageConstant.kGameAttrChanged, OnGameAttrChanged);
        GuideDirector.Instance.onGuideChanged += Refresh;
    }

    private static RectTransform CornerSlot(string name, RectTransform parent, Vector2 corner, Vector2 offset)
    {
        var rt = UiBuilder.Node(name, parent);
        // A zero-sized node pinned to a corner: children placed at its centre keep a fixed
        // distance from that corner when the screen size changes.
        rt.anchorMin = rt.anchorMax = corner;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = offset;
        return rt;
    }

    private void ReleaseControls()
    {
        MessageManager.Instance?.Unsubscribe(MessageConstant.kGameAttrChanged, OnGameAttrChanged);
        // The singletons may already be gone during shutdown, hence the null checks on the way
        // out.
        if (GuideDirector.Instance is { } guide)
            guide.onGuideChanged -= Refresh;
        if (mBoundPausePanel != null)
            mBoundPausePanel.OnPanelHide -= OnPausePanelHide;
        mBoundPausePanel = null;
        puddingInvWidget?.Release();
    }

    private void BindPausePanel()
    {
        // Safe to call repeatedly: the same panel is left alone, and a different one first loses
        // the handler on the old panel, so one hide causes one refresh.
        if (mMechanism?.PausePanel is PanelBase pause && !ReferenceEquals(pause, mBoundPausePanel))
        {
            if (mBoundPausePanel != null)
                mBoundPausePanel.OnPanelHide -= OnPausePanelHide;
            mBoundPausePanel = pause;
            pause.OnPanelHide += OnPausePanelHide;
        }
    }

    private void OnPausePanelHide(PanelBase panel, int code) => RefreshBuffIndicatorItems();

    private void OnGameAttrChanged(object?[]? args)
    {
        // Attribute changes outside the running game state are ignored.
        if (GameDirector.Instance?.GameState == EGameState.Game)
            Refresh();
    }

    /// <summary>Pause button: opens the pause panel unless the bar is fading.</summary>
    public void OnMenuBtnClicked()
    {
        // While the bar is locked a press is dropped, not queued.
        if (mLockOperate)
            return;
        GameMechanism.Instance?.PausePanel?.Show(false);
    }

    private void RefreshControls()
    {
        var records = GameStorage.Instance?.levelDataStarStates?.Value.Count ?? 0;
        var showPudding = records >= kPuddingCellStarRecords;
        // A beginner level hides both the pudding cell and the pause button, whatever the number
        // of star records.
        var beginner = GameDirector.Instance?.IsBeginLevel ?? false;
        if (beginner)
            showPudding = false;
        // SetActive is called just on a real change, so repeated refreshes do not switch the cell
        // off and on.
        if (puddingInvWidget != null && puddingInvWidget.gameObject.activeSelf != showPudding)
            puddingInvWidget.gameObject.SetActive(showPudding);
        if (puddingInvWidget != null && showPudding)
            puddingInvWidget.Refresh();
        // The whole slot: the button's shadow is its sibling.
        var pauseSlot = pauseBtn?.transform.parent?.gameObject;
        // Equal values mean the slot is in the wrong state: shown in a beginner level or hidden in
        // a normal one.
        if (pauseSlot != null && pauseSlot.activeSelf == beginner)
            pauseSlot.SetActive(!beginner);
    }

    private void RebuildBuffIcons()
    {
        foreach (var icon in mBuffIndicatorItemList)
            if (icon.IsAlive())
                Destroy(icon.gameObject);
        // The list is emptied before the template check, so it holds no destroyed icons even when
        // no new ones can be made.
        mBuffIndicatorItemList.Clear();
        if (buffIndicatorItemTemplate == null || buffIndicatorParent == null)
            return;
        foreach (var id in mBuffIndicators)
        {
            var go = Instantiate(buffIndicatorItemTemplate.gameObject, buffIndicatorParent);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localRotation = Quaternion.Identity;
            go.transform.localScale = Vector3.One;
            // The copy inherits the template's inactive state and has to be switched on.
            go.SetActive(true);
            var item = go.GetComponent<BuffIndicatorItem>()!;
            item.Initialize(id);
            mBuffIndicatorItemList.Add(item);
        }
    }

    private void OnPuddingBuyPanelOpened()
    {
        // Play stops while the purchase panel is open; OnPuddingBuyPanelClosed gives the pause
        // back, while the blur already fades when closing begins.
        GameDirector.Instance?.GameplayPause(true, false);
        ZovCamera.Instance?.ShowFullscreenBlur();
    }

    private void OnPuddingBuyPanelClosing() => ZovCamera.Instance?.FadeFullscreenBlur();

    private void OnPuddingBuyPanelClosed(int code) => GameDirector.Instance?.GameplayPause(false, false);
}
