/*
 * Shows how full the piggy bank is and pays its gold and diamonds once. The win counter and the
 * claimed flag live in storage; the panel only reads the counter and sets the flag when the player
 * confirms. Refresh draws text and bar and sets the button by CanClaim, the same test that the
 * click repeats. After paying, the panel closes once the reward panel is destroyed, or at once if
 * there is none.
 */
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>The piggy bank: it fills with every won level and, at 10 wins, can be emptied once for good.</summary>
[UiGroup(1)]
public sealed class PiggyBankPanel : ZovPanelBase
{
    public const int kFullCount = GameBusinessDirector.kPiggyBankMaxCount;
    public const string kItemName = "piggy_bank";

    public Button? exitBtn;
    public Button? confirmBtn;
    public RectTransform? progressImage;
    public Text? progressText;
    /// <summary>
    /// Width of the full bar; BuildTemplate replaces this default with the width that fits its
    /// track.
    /// </summary>
    public float progressWidth = 440f;

    /// <summary>
    /// Set by the first accepted click and not cleared again, so one panel instance pays at most
    /// once.
    /// </summary>
    private bool mClaimed;

    private static GameStorage Storage => GameStorage.Current;

    protected override void Awake()
    {
        base.Awake();
        exitBtn?.onClick.AddListener(OnExitBtnClicked);
        confirmBtn?.onClick.AddListener(OnConfirmBtnClicked);
        if (GameStorage.Available)
            Refresh();
    }

    protected override void OnDestroy()
    {
        exitBtn?.onClick.RemoveListener(OnExitBtnClicked);
        confirmBtn?.onClick.RemoveListener(OnConfirmBtnClicked);
        base.OnDestroy();
    }

    /// <summary>
    /// Reads storage without asking whether it is available, so callers must know that it is; Awake
    /// checks before it calls Refresh.
    /// </summary>
    public bool CanClaim => !mClaimed && !Storage.piggyBankHasBuy.Value && Storage.piggyBankCounter.Value >= kFullCount;

    public void Refresh()
    {
        var c = Storage.piggyBankCounter.Value;
        if (progressText != null)
            progressText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", c, kFullCount);
        if (progressImage != null)
        {
            // The cast keeps the fraction that integer division would drop. The clamp stops the
            // bar at full when the counter runs past the limit, while the text still shows the
            // real count.
            var w = progressWidth * Math.Clamp(c / (float)kFullCount, 0f, 1f);
            progressImage.sizeDelta = new Vector2(w, progressImage.sizeDelta.Y);
            // Keeps the left end in place while the width changes. With a full width of 448 and a
            // half-filled bank, w is 224 and x is -112, so the bar runs from -224 to 0.
            progressImage.anchoredPosition = new Vector2((w - progressWidth) / 2f, progressImage.anchoredPosition.Y);
            // A fill of one unit or less is hidden, as at a count of zero.
            progressImage.gameObject.SetActive(w > 1f);
        }

        SetConfirm(CanClaim);
    }

    private void SetConfirm(bool on)
    {
        if (confirmBtn == null)
            return;
        confirmBtn.interactable = on;
        if (confirmBtn.targetGraphic != null)
            confirmBtn.targetGraphic.material = on ? null : Utilities.GetUiGrayMaterial();
    }

    /// <summary>Empties the bank: 10000 gold and 400 diamonds, once per save.</summary>
    public void OnConfirmBtnClicked()
    {
        if (!CanClaim)
            return;
        mClaimed = true;
        SetConfirm(false);
        var s = Storage;
        // The flag is set before the rewards are added, and the single Save after them stores flag
        // and rewards together.
        s.piggyBankHasBuy.Value = true;
        GameBusinessDirector.Instance.GainGoldCoin(GameBusinessDirector.kPiggyRewardGoldCoin, "piggy_bank", kItemName, "");
        GameBusinessDirector.Instance.GainDiamond(GameBusinessDirector.kPiggyRewardDiamond, "piggy_bank", kItemName, "");
        s.Save();
        var reward = UiManager.Instance?.InstantiatePanel<RewardPanel2>();
        if (reward == null)
        {
            FadeAndDestroy();
            return;
        }

        reward.Initialize(true, GameBusinessDirector.kPiggyRewardGoldCoin, GameBusinessDirector.kPiggyRewardDiamond);
        // The reward panel may outlive this one, so the handler fades only a panel that still
        // exists.
        reward.OnPanelDestroy += (_, _) =>
        {
            if (this.IsAlive())
                FadeAndDestroy();
        };
    }

    public void OnExitBtnClicked()
    {
        if (PanelIsLocked)
            return;
        FadeAndDestroy();
    }

    private const string kPiggyIcon = "UI/Progress/icon_piggy";

    internal static GameObject BuildTemplate()
    {
        var popup = new WorldMapPopup(nameof(PiggyBankPanel), new Vector2(600f, 700f), Vector2.Zero);
        popup.Header("_(\"Piggy Bank\")", 42);
        var card = popup.Card;
        UiBuilder.Image(UiBuilder.Node("Glow", card, new Vector2(0f, 130f), new Vector2(320f, 320f)), UiArt.Glow, new Color(1f, 0.85f, 0.4f, 0.7f));
        var piggy = UiBuilder.Image(UiBuilder.Node("Piggy", card, new Vector2(0f, 130f), new Vector2(220f, 220f)), UiArt.Get(kPiggyIcon), Color.white);
        piggy.preserveAspect = true;
        // The win count and both amounts are written into this text, so it must change together
        // with the director's constants.
        ProgressScreens.Fit(UiBuilder.Label("Hint", card, new Vector2(0f, -37f), new Vector2(540f, 100f),
            "_(\"Win 10 levels to break the piggy bank: 10000 gold and 400 diamonds!\")", 28, UiBuilder.kInk));
        var track = UiBuilder.Node("Track", card, new Vector2(0f, -110f), new Vector2(460f, 40f));
        UiBuilder.Image(track, UiArt.Get(UiKit.kBarFrame), Color.white);
        var fill = UiBuilder.Node("Fill", track, Vector2.Zero, new Vector2(0f, 28f));
        UiBuilder.Image(fill, UiArt.Get(UiKit.kBarFillYellow), Color.white);
        var text = UiBuilder.Label("ProgressText", card, new Vector2(0f, -160f), new Vector2(300f, 44f), "", 32, UiBuilder.kInk,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var confirm = UiBuilder.Button("ConfirmBtn", card, new Vector2(0f, -260f), new Vector2(320f, 100f), UiBuilder.kGreen, "_(\"Break it!\")", out _, 40);
        var panel = popup.Panel<PiggyBankPanel>();
        panel.exitBtn = popup.CloseButton();
        panel.confirmBtn = confirm;
        panel.progressImage = fill;
        // The track is 460 wide, so a full bar leaves 6 units free at each end.
        panel.progressWidth = 448f;
        panel.progressText = text;
        return popup.Root;
    }
}
