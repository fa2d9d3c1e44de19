using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Menus;

/// <summary>A button with a red dot: a check function decides it, named messages re-evaluate it.</summary>
public class RedPointButton : Button
{
    public Image? redPointImage;

    private Func<bool>? mRedPointCheckFunc;
    private string[] mRedPointMessages = [];

    /// <summary>Whether the red dot shows.</summary>
    public bool RedPointShown => redPointImage != null && redPointImage.gameObject.activeSelf;

    public void Initialize(Func<bool>? redPointCheckFunc, string[]? redPointMessages)
    {
        UnsubscribeMessages();
        mRedPointCheckFunc = redPointCheckFunc;
        mRedPointMessages = redPointMessages ?? [];
        foreach (var message in mRedPointMessages)
            MessageManager.Instance.Subscribe(message, OnRedPointMessage);
    }

    public void RefreshRedPoint() => ToggleRedPoint(mRedPointCheckFunc != null && mRedPointCheckFunc());

    public void ToggleRedPoint(bool toggle) => redPointImage?.gameObject.SetActive(toggle);

    public void OnRedPointMessage(object?[]? args) => RefreshRedPoint();

    protected override void OnDestroy()
    {
        UnsubscribeMessages();
        base.OnDestroy();
    }

    private void UnsubscribeMessages()
    {
        foreach (var message in mRedPointMessages)
            MessageManager.Instance.Unsubscribe(message, OnRedPointMessage);
        mRedPointMessages = [];
    }
}

/// <summary>
/// A main-menu function button: a click hides the buttons, shows the blur and hands its handlers
/// the "closed" callback, which refreshes the dot, shows the buttons and releases the blur once.
/// </summary>
public class MainMenuEntryWidget : RedPointButton
{
    public event Action<Action>? OnEntryBtnClick;

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        Click();
    }

    /// <summary>The click itself (the pointer handler and tests come here).</summary>
    public void Click()
    {
        if (onClick.listenerCount > 0)
            throw new NotSupportedException("Use the OnEntryBtnClick event");
        var releaseBlur = ProgressScreens.HoldBlur();
        var closed = false;
        void Closed()
        {
            if (closed)
                return;
            closed = true;
            if (this.IsAlive())
                RefreshRedPoint();
            MenuStateFuncButtonsPanel.Current?.Show();
            releaseBlur();
        }

        MenuStateFuncButtonsPanel.Current?.Fade();
        if (OnEntryBtnClick == null)
        {
            Closed();
            return;
        }

        OnEntryBtnClick.Invoke(Closed);
    }
}
