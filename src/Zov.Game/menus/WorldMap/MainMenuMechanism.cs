/*
 * Runs the world map scene from arrival to teardown. Awake registers the controller and opens the
 * top bar, then OnGameLoaded places the map, greets the player, builds downloaded buttons if
 * asked, and ends in either the opening guide or a daily popup. Later input comes through the
 * go-next button, whose picker calls back into ChooseRestaurant. The viewed place and the popup
 * dates live in GameStorage, and each change to them is saved at once. OnDestroy undoes the
 * registration, the listeners and the top bar.
 */
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// The world map's scene controller: on arrival it shows the restaurant looked at last, greets the
/// player with the function buttons and the top bar, optionally lays the restaurant buttons out
/// from downloaded content, and opens at most one daily popup (check-in, else wheel, else piggy bank).
/// </summary>
[ExternalSingletonIgnoreCreate]
public sealed class MainMenuMechanism : GameSceneBase
{
    public const int kOpeningGuideId = 11010;
    public const int kSecondGuideId = 13010;

    public MainMenuHoverController? mainMenuHoverController;
    public Button? goNextBtn;
    public Transform? entryButtonSubCanvas;
    public MainMenuEntryBtn? template;
    /// <summary>
    /// Objects the downloaded buttons replace; they are hidden only once there is content to show
    /// instead.
    /// </summary>
    public GameObject?[] dynamicLoadHideGos = [];
    public bool isDynamicLoad;

    /// <summary>The map's canvas: its texts follow a language change.</summary>
    public Transform? canvasRoot;

    private bool mGoNextBound;
    private bool mSubscribed;

    public static MainMenuMechanism? Instance => ExternalSingleton<MainMenuMechanism>.Instance;

    public static bool Available => ExternalSingleton<MainMenuMechanism>.Available;

    /// <summary>The menu's top bar, opened with the controller.</summary>
    public MenuStateTopInfoPanel? MenuStateTopInfoPanel { get; private set; }

    /// <summary>True while a restaurant entry flow runs.</summary>
    public bool IsMainMenuEntryBtnOpened { get; set; }

    /// <summary>The daily popup opened on this arrival, if any (tests read it).</summary>
    public EDailyPopup OpenedDailyPopup { get; private set; }

    protected override void Awake()
    {
        ExternalSingleton<MainMenuMechanism>.Initialize(this);
        MenuStateTopInfoPanel = UiManager.Instance?.InstantiatePanel<MenuStateTopInfoPanel>();
        MenuStateTopInfoPanel?.SetMode(1);
    }

    /// <summary>Binds the go-next button (the scene calls it once its objects are set).</summary>
    public void Bind()
    {
        // Start, OnGameLoaded and the scene may each call this, in any order. The flag keeps the
        // listener single, since a second one would open two pickers per click.
        if (goNextBtn != null && !mGoNextBound)
        {
            goNextBtn.onClick.AddListener(OnGoNextBtnClicked);
            mGoNextBound = true;
        }
    }

    protected override void Start() => Bind();

    protected override void OnEnable()
    {
        // Enabling can happen repeatedly, while the subscription lasts until OnDestroy. If no
        // message bus exists yet, the flag stays false and the next enable tries again.
        if (!mSubscribed && MessageManager.Instance is { } bus)
        {
            bus.Subscribe(MessageConstant.kLanguageChange, OnLanguageChange);
            mSubscribed = true;
        }
    }

    private void OnLanguageChange(object?[]? _)
    {
        if (canvasRoot != null)
            PoEditSyncer.Replace(canvasRoot, 0);
        // The function buttons and the top bar stand on the map too.
        if (MenuStateFuncButtonsPanel.Current is { } buttons)
            PoEditSyncer.Replace(buttons.transform, 0);
        if (MenuStateTopInfoPanel.IsAlive())
            PoEditSyncer.Replace(MenuStateTopInfoPanel!.transform, 0);
    }

    protected override void OnDestroy()
    {
        if (goNextBtn != null)
            goNextBtn.onClick.RemoveListener(OnGoNextBtnClicked);
        mGoNextBound = false;
        if (mSubscribed && MessageManager.Instance is { } bus)
            bus.Unsubscribe(MessageConstant.kLanguageChange, OnLanguageChange);
        mSubscribed = false;
        // Released only while the slot still holds this object, so a controller registered later
        // is not thrown out by the old one's teardown.
        if (ReferenceEquals(ExternalSingleton<MainMenuMechanism>.Instance, this))
            ExternalSingleton<MainMenuMechanism>.Release();
        // The top bar was created through the UI manager, so it is destroyed explicitly here.
        if (MenuStateTopInfoPanel.IsAlive())
            Destroy(MenuStateTopInfoPanel!.gameObject);
        MenuStateTopInfoPanel = null;
    }

    public override void OnGameLoaded()
    {
        var storage = GameStorage.Instance;
        Bind();
        if (mainMenuHoverController != null && storage != null)
            mainMenuHoverController.ImmediateTo(storage.worldMapHoverIndex.Value);
        MenuStateFuncButtonsPanel.Current?.Welcome();
        if (MenuStateTopInfoPanel.IsAlive())
            MenuStateTopInfoPanel!.RefreshValues();
        if (isDynamicLoad)
            TryDynamicLayout();

        var director = GameDirector.Instance;
        // The map, buttons and top bar are already set up by now; without a director or a save
        // only the guide and the popup are skipped.
        if (director == null || storage == null)
            return;
        // Both guides must be marked before popups appear. If only the second is missing, the
        // opening guide's id is still the one processed, and the arrival ends without a popup.
        if (!director.GuideIsMarked(kOpeningGuideId) || !director.GuideIsMarked(kSecondGuideId))
        {
            director.ProcessGuide(kOpeningGuideId, true, false, 0, false);
            return;
        }

        OpenDailyPopup(storage);
    }

    public override void OnGameStart()
    {
    }

    private void OpenDailyPopup(GameStorage storage)
    {
        var now = GameStorage.Now();
        var last = storage.last7DayCheckInTipDate.Value;
        // The DateTime constructor throws on ticks outside its range, so such values fall back to
        // day 1. The result is used only in the log: a save with 0 logs "Tick:1" and a true mark.
        var lastDay = last > 0 && last <= DateTime.MaxValue.Ticks ? new DateTime(last).Day : 1;
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, "[Day7CheckIn]", string.Format(CultureInfo.InvariantCulture,
            "Now:{0}, Tick:{1}, LastCheckIn:{2}, MonthOneDayBugMark:{3}", now.Day, lastDay, last, last == 0));

        // Only the popup shown gets stamped, so the popups spread over a day's arrivals: the first
        // opens check-in, the second the wheel, the third the piggy bank unless it has been
        // bought.
        var popup = DailyPopupChooser.Choose(now, last, storage.wheelTipDate.Value, storage.piggyBankTipDate.Value, storage.piggyBankHasBuy.Value);
        if (popup == EDailyPopup.None)
            return;
        // The piggy bank leaves the function buttons as they are, so Release must not show them
        // again for it either.
        var fadeButtons = popup != EDailyPopup.PiggyBank;
        var panel = DailyPopupChooser.Open(popup);
        // Leaving before the stamp keeps the popup due on the next arrival.
        if (panel == null)
            return;
        OpenedDailyPopup = popup;
        if (fadeButtons)
            MenuStateFuncButtonsPanel.Current?.Fade();
        // Held in a local so that the blur is released on the camera it was shown on, and only if
        // that camera still exists.
        var camera = ZovCamera.Instance;
        camera?.ShowFullscreenBlur();
        var released = false;
        void Release()
        {
            // Release is handed over for both the start of closing and the destruction of the
            // panel. The first call does the work and the other returns here; a panel destroyed
            // without a closing phase is still covered.
            if (released)
                return;
            released = true;
            if (fadeButtons)
                MenuStateFuncButtonsPanel.Current?.Show();
            if (camera.IsAlive())
                camera!.FadeFullscreenBlur();
        }

        WorldMapScreens.Follow(panel, Release, _ => Release());
        // The date is stamped on opening, so a popup counts as seen today even if the game ends
        // before it is closed.
        var stamp = GameStorage.Now().Ticks;
        switch (popup)
        {
            case EDailyPopup.CheckIn:
                storage.last7DayCheckInTipDate.Value = stamp;
                break;
            case EDailyPopup.Wheel:
                storage.wheelTipDate.Value = stamp;
                break;
            case EDailyPopup.PiggyBank:
                storage.piggyBankTipDate.Value = stamp;
                break;
        }

        storage.Save();
    }

    /// <summary>The restaurant buttons from the global content package, when one is loaded.</summary>
    private void TryDynamicLayout()
    {
        var resources = ResourceManager.Instance;
        if (resources == null || template == null || entryButtonSubCanvas == null || !resources.HasGlobalCache())
            return;
        var set = resources.GlobalDeserializeObj;
        var data = set.mainMenuSeriData;
        // Checked before anything is hidden, so an empty package leaves the scene's own buttons in
        // place.
        if (data.imagePaths.Length == 0)
            return;
        foreach (var go in dynamicLoadHideGos)
            go?.SetActive(false);
        // The arrays run in parallel by index and imagePaths sets the count. Where another array
        // is shorter, the button keeps the template's value: with 3 paths and 2 positions, the
        // third stays at the template's position.
        for (var i = 0; i < data.imagePaths.Length; i++)
        {
            var button = Instantiate(template, entryButtonSubCanvas);
            button.name = "MainMenuEntry" + (i + 1).ToString(CultureInfo.InvariantCulture);
            button.gameObject.SetActive(true);
            var t = button.transform;
            if (i < data.imagePoss.Length)
                t.localPosition = new Vector3(data.imagePoss[i].X, data.imagePoss[i].Y, 0f);
            if (i < data.imageEulers.Length)
                t.localEulerAngles = data.imageEulers[i];
            var image = button.GetComponent<Image>();
            if (image != null)
            {
                if (i < data.imageSizes.Length)
                    image.rectTransform.sizeDelta = data.imageSizes[i];
                // Matched by sprite name, not by index; with no match the sprite becomes null.
                image.sprite = set.mainMenuSprites.FirstOrDefault(s => s.name == data.imagePaths[i]);
            }

            if (i < data.ids.Length)
                button.worldMapId = data.ids[i];
            // The id was assigned after activation, so the locked or unlocked state has to be
            // redrawn for it. An id of 0 leaves the button undrawn.
            button.Refresh();
        }
    }

    /// <summary>The go-next button: the restaurant picker.</summary>
    public void OnGoNextBtnClicked()
    {
        var controller = mainMenuHoverController;
        var picker = UiManager.Instance?.InstantiatePanel<WorldMapHoverPanel>();
        if (picker == null || controller == null)
            return;
        // Index changes only when a move ends, so a picker opened during a move starts from the
        // place being left.
        picker.Initialize(controller.Index);
        picker.OnChangeWorldMap = ChooseRestaurant;
    }

    /// <summary>Moves the map to a place and remembers it; a choice the map ignored (still moving) is not saved.</summary>
    public bool ChooseRestaurant(int index)
    {
        var controller = mainMenuHoverController;
        var storage = GameStorage.Instance;
        // HoverTo comes last in the test, so no move starts without a save to record it. It also
        // refuses an index outside the map, so only valid places are stored.
        if (controller == null || storage == null || !controller.HoverTo(index))
            return false;
        // Saved as the move starts, so leaving halfway still brings the player back to the chosen
        // place.
        storage.worldMapHoverIndex.Value = index;
        storage.Save();
        return true;
    }
}
