/*
 * Plays the short intro card with the level number and the gold goal. Initialize hides the panel
 * and subscribes to language changes; DoFirstShow then runs as a coroutine that fades the card in,
 * holds it and fades it out, one second per phase on the menu clock. Each phase polls Pressed once
 * per frame, and a press ends the sequence early. BuildTemplate makes the object tree and wires
 * the texts and the canvas group that DoFirstShow writes to.
 */
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Kitchen;

/// <summary>Shows the level number and its gold goal for three seconds before the level starts; a press skips it.</summary>
[UiGroup(2)]
public class GameStateFirstShowPanel : SingletonPanel<GameStateFirstShowPanel>
{
    public const string kLevelStartSfx = SoundNames.kLevelStart;
    public const float kPhaseTime = 1f;

    public Text? currentLevelText;
    public Text? goalValueText;
    /// <summary>
    /// Keeps a second Initialize from subscribing twice, and lets OnDestroy unsubscribe only when a
    /// subscription was made.
    /// </summary>
    private bool mSubscribed;

    /// <summary>Hides the panel and follows language changes; called once at start-up.</summary>
    public void Initialize()
    {
        HidePanel();
        if (!mSubscribed)
        {
            MessageManager.Instance.Subscribe(MessageConstant.kLanguageChange, OnLanguageChange);
            mSubscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (mSubscribed)
            MessageManager.Instance?.Unsubscribe(MessageConstant.kLanguageChange, OnLanguageChange);
    }

    private void OnLanguageChange(object?[]? args) => PoEditSyncer.Replace(transform, 0);

    /// <summary>
    /// Hides the card at once, without a fade. It does not stop a running DoFirstShow; whoever
    /// started that coroutine has to stop it.
    /// </summary>
    public void FadePanel() => HidePanel();

    /// <summary>
    /// Reads the held state rather than the moment of pressing, so a button or finger already down
    /// when the card opens skips it in the first pass.
    /// </summary>
    private static bool Pressed => Input.GetMouseButton(0) || Input.touchCount > 0;

    private void SetAlpha(float alpha)
    {
        if (rootCanvasGroup != null)
            rootCanvasGroup.alpha = alpha;
    }

    public IEnumerator<object?> DoFirstShow(int levelNum, int goldNum)
    {
        RecoveryHiddenPanel();
        AudioManager.Instance?.PlaySfx(kLevelStartSfx);
        // The translated pattern is looked up at each showing, so the number appears in the
        // language current at that time.
        if (currentLevelText != null)
            currentLevelText.text = string.Format(CultureInfo.InvariantCulture, i18N._("Level {0}"), levelNum);
        if (goalValueText != null)
            goalValueText.text = goldNum.ToString(CultureInfo.InvariantCulture);
        // Remembers a skip across the phases: a press during the fade-in or the hold also leaves
        // out the fade-out.
        var pressed = false;
        var ip = Interpolator.Create(kPhaseTime, EZovTimeType.P1Menu);
        while (ip.IsContinue)
        {
            if (Pressed)
            {
                pressed = true;
                break;
            }
            SetAlpha(ip.TeaseInOut);
            yield return null;
        }
        if (!pressed)
        {
            // The hold is measured against an end time on the menu clock, so it lasts one second
            // whatever the frame rate.
            var end = ZovTime.MenuTime + kPhaseTime;
            while (ZovTime.MenuTime < end)
            {
                if (Pressed)
                {
                    pressed = true;
                    break;
                }
                yield return null;
            }
        }
        if (!pressed)
        {
            // A fresh interpolator is needed because the first one has run out; InvTeaseInOut
            // takes the alpha back down.
            ip = Interpolator.Create(kPhaseTime, EZovTimeType.P1Menu);
            while (ip.IsContinue)
            {
                // No flag is set here, since hiding is the next step in either case.
                if (Pressed)
                    break;
                SetAlpha(ip.InvTeaseInOut);
                yield return null;
            }
        }
        // Both the skipped and the full run pass through here, so the panel is hidden one frame
        // after the last phase ends.
        yield return null;
        HidePanel();
    }

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(GameStateFirstShowPanel));
        var body = UiBuilder.Stretch(UiBuilder.Node("Body", root.transform));
        var group = UiBuilder.Group(body);
        // The card lets clicks through to what lies below; skipping works regardless because
        // Pressed reads the input directly.
        group.blocksRaycasts = false;
        var card = UiBuilder.Card("Card", body, new Vector2(0f, 120f), new Vector2(520f, 300f), UiBuilder.kPaper);
        var ribbon = UiBuilder.Node("Ribbon", card, new Vector2(0f, 100f), new Vector2(560f, 110f));
        UiBuilder.Image(ribbon, UiArt.Panel, UiBuilder.kAccent);
        var level = UiBuilder.Label("CurrentLevelText", ribbon, Vector2.Zero, new Vector2(520f, 100f), "", 52, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiBuilder.Label("GoalCaption", card, new Vector2(0f, -5f), new Vector2(480f, 60f), "_(\"level_intro_goal\")", 34, UiBuilder.kInk);
        var coin = UiBuilder.Node("Coin", card, new Vector2(-50f, -80f), new Vector2(64f, 64f));
        UiBuilder.Image(coin, UiArt.TokenIcon((int)ETokenType.GoldCoin), Color.white);
        var goal = UiBuilder.Label("GoalValueText", card, new Vector2(92f, -80f), new Vector2(200f, 70f), "", 50, UiBuilder.kInk, TextAnchor.MiddleLeft, FontStyle.Bold);
        var panel = root.AddComponent<GameStateFirstShowPanel>();
        panel.rootCanvasGroup = group;
        panel.currentLevelText = level;
        panel.goalValueText = goal;
        return root;
    }
}
