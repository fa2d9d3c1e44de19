/*
 * Runs a purchase dialog with two cards for the same item, and a read-only page describing four
 * boosters. Initialize stores the item, puts page1 in front and calls Refresh, which writes texts
 * and prices into both cards and runs again when a game attribute message arrives. Flip animates
 * the cards and then swaps mCurrentPage and mBackPage; OnConfirm sells what the front card's
 * fields say and closes the panel after the reward. The base panel's lock counter and mClosing
 * keep flips, purchases and closing from overlapping. The second panel fills its texts once, in
 * Awake.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// Sells one booster for diamonds on two cards the player flips between: 1 for 20 or 3 for 50.
/// Only the card in front sells.
/// </summary>
[UiGroup(2)]
public class BuffConfirmBuyPanel : ZovPanelBase
{
    /// <summary>
    /// Length of one flip, handed to the interpolator. The 0.3 and 0.7 inside FlipCoroutine are
    /// fractions of the progress, not seconds, so they stay as they are when this changes.
    /// </summary>
    public const float kFlipTime = 0.7f;
    public const float kCloseAfterRewardDelay = 0.2f;

    /// <summary>
    /// One card: its widgets plus the amount and price it sells. Refresh rewrites buyNum and
    /// needDiamondNum through SetPrice, so values put there by other means do not last.
    /// </summary>
    [Serializable]
    public sealed class PageContent
    {
        public CanvasGroup? canvasGroup;
        public Image?[] images = [];
        public Text? nameText;
        public Text? descText;
        public Image?[] iconImages = [];
        public Button? confirmBtn;
        public Text? buffDiamondText;
        public int buyNum;
        public int needDiamondNum;

        public RectTransform? Rect => canvasGroup != null ? canvasGroup.transform as RectTransform : null;

        /// <summary>
        /// Builds a new card whose widget references are looked up in the clone map, while the two
        /// numbers are copied as they are. Empty image slots keep their place in the arrays.
        /// </summary>
        public PageContent Copy(CloneMap map) => new()
        {
            canvasGroup = map.Resolve(canvasGroup),
            images = images.Select(i => map.Resolve(i)).ToArray(),
            nameText = map.Resolve(nameText),
            descText = map.Resolve(descText),
            iconImages = iconImages.Select(i => map.Resolve(i)).ToArray(),
            confirmBtn = map.Resolve(confirmBtn),
            buffDiamondText = map.Resolve(buffDiamondText),
            buyNum = buyNum,
            needDiamondNum = needDiamondNum,
        };
    }

    public CanvasGroup? bgCanvasGroup;
    public CanvasGroup? diamondCanvasGroup;
    public Button? exitBtn;
    public Button? diamondPlusBtn;
    public Button? prevBtn;
    public Button? nextBtn;
    public Text? currentDiamondText;
    public PageContent page1 = new();
    public PageContent page2 = new();
    public PageContent pageFake = new();
    public RectTransform? pageFakeFromDummyPoint;
    public RectTransform? pageNextDummyPoint;

    private int mWorldMapId;
    private int mInvId;
    private bool mIsInGameSetup;
    /// <summary>
    /// The card in front and the card behind. Between them they hold page1 and page2; the pair is
    /// set in Awake and Initialize and exchanged at the end of a flip.
    /// </summary>
    private PageContent mCurrentPage = null!;
    private PageContent mBackPage = null!;
    /// <summary>
    /// Set once closing has begun and not cleared again in this class. It blocks flips, purchases,
    /// a second close and the plus button.
    /// </summary>
    private bool mClosing;

    public PageContent CurrentPage => mCurrentPage;

    public PageContent BackPage => mBackPage;

    public int InventoryId => mInvId;

    /// <summary>
    /// PageContent is a class, so each card is replaced by a remapped copy instead of being edited
    /// in place, which would also change whatever else holds the same object.
    /// </summary>
    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        page1 = page1.Copy(map);
        page2 = page2.Copy(map);
        pageFake = pageFake.Copy(map);
    }

    protected override void Awake()
    {
        // The two roles are assigned before any listener is attached, so a handler finds them
        // filled.
        mCurrentPage = page1;
        mBackPage = page2;
        base.Awake();
        exitBtn?.onClick.AddListener(OnExitBtnClicked);
        diamondPlusBtn?.onClick.AddListener(OnDiamondPlusBtnClicked);
        page1.confirmBtn?.onClick.AddListener(OnPage1Confirm);
        page2.confirmBtn?.onClick.AddListener(OnPage2Confirm);
        prevBtn?.onClick.AddListener(Flip);
        nextBtn?.onClick.AddListener(Flip);
        MessageManager.Instance.Subscribe(MessageConstant.kGameAttrChanged, OnAttrChanged);
        if (bgCanvasGroup != null)
        {
            StartCoroutine(Fade(bgCanvasGroup, 0.5f, true));
        }
    }

    protected override void OnDestroy()
    {
        exitBtn?.onClick.RemoveListener(OnExitBtnClicked);
        diamondPlusBtn?.onClick.RemoveListener(OnDiamondPlusBtnClicked);
        page1.confirmBtn?.onClick.RemoveListener(OnPage1Confirm);
        page2.confirmBtn?.onClick.RemoveListener(OnPage2Confirm);
        prevBtn?.onClick.RemoveListener(Flip);
        nextBtn?.onClick.RemoveListener(Flip);
        MessageManager.Instance.Unsubscribe(MessageConstant.kGameAttrChanged, OnAttrChanged);
        base.OnDestroy();
    }

    private void OnAttrChanged(object?[]? args) => Refresh();

    /// <summary>
    /// Has to run before the panel can sell anything sensible: it supplies the item id that
    /// Refresh, the reward kind and the purchase record all depend on.
    /// </summary>
    public void Initialize(int worldMapId, int invId, bool isInGameSetup)
    {
        mWorldMapId = worldMapId;
        mInvId = invId;
        mIsInGameSetup = isInGameSetup;
        mCurrentPage = page1;
        mBackPage = page2;
        if (pageFake.canvasGroup != null)
        {
            // The fake card stays invisible until the first flip gives it something to stand in
            // for.
            pageFake.canvasGroup.alpha = 0f;
        }

        // Half grey is also where FlipCoroutine starts the back card's tint, so the first flip
        // begins without a jump in brightness.
        Tint(mBackPage, 0.5f);
        Refresh();
    }

    /// <summary>Whether the panel was opened before a level (kept for the opener).</summary>
    public bool IsInGameSetup => mIsInGameSetup;

    /// <summary>The reward kind of an inventory item: 1001 automatic serving, 1002 extra customers, 1003 magic pan, 1004 thermostat, 1005 pudding.</summary>
    public static ETokenType RewardKind(int invId) => (ETokenType)GameBusinessDirector.Instance.GetPropTableIdByInventoryId(invId);

    /// <summary>
    /// Both cards show the same item and differ in amount and price alone. The alive check is there
    /// because the message subscription can call this as well as Initialize.
    /// </summary>
    public virtual void Refresh()
    {
        if (!this.IsAlive())
        {
            return;
        }

        var row = PropTable.Get(GameBusinessDirector.Instance.GetPropTableIdByInventoryId(mInvId));
        foreach (var page in new[] { page1, page2 })
        {
            if (page.nameText != null)
            {
                page.nameText.text = row != null ? PoEditSyncer.ToTrans(row.name) : string.Empty;
            }

            if (page.descText != null)
            {
                page.descText.text = row != null ? PoEditSyncer.ToTrans(row.desc) : string.Empty;
            }

            foreach (var icon in page.iconImages)
            {
                if (icon != null)
                {
                    icon.sprite = InventoryWidgetArt.ItemIcon(mInvId);
                }
            }
        }

        // The balance is read once, so the counter and both price colours agree with each other.
        var diamonds = GameStorage.Instance!.diamond.Value;
        if (currentDiamondText != null)
        {
            currentDiamondText.text = diamonds.ToString(CultureInfo.InvariantCulture);
        }

        // The amounts 1 and 3 are fixed here, while the prices come from the economy's constants.
        // OnConfirm reads them back from the cards, so the number shown is the number charged.
        SetPrice(page1, 1, GameBusinessDirector.kBuyBuffDiamond, diamonds);
        SetPrice(page2, 3, GameBusinessDirector.kBuyBuffDiamondMode2, diamonds);
    }

    /// <summary>
    /// Stores amount and price even when the card has no price text, because OnConfirm relies on
    /// them. The warning style needs a balance strictly below the price: at a price of 50, 49
    /// diamonds mark it and 50 do not.
    /// </summary>
    private static void SetPrice(PageContent page, int buyNum, int price, int diamonds)
    {
        page.buyNum = buyNum;
        page.needDiamondNum = price;
        if (page.buffDiamondText != null)
        {
            var text = price.ToString(CultureInfo.InvariantCulture);
            page.buffDiamondText.text = diamonds < price ? Utilities.WrapNotEnoughText(text) : text;
        }
    }

    public override void ShowEnterUiAnimation()
    {
        base.ShowEnterUiAnimation();
        if (diamondCanvasGroup != null)
        {
            StartCoroutine(Fade(diamondCanvasGroup, 0.2f, false));
        }
    }

    /// <summary>
    /// Starts from alpha 0 and follows the interpolator, either linearly or with its ease-in-out
    /// value limited to 0..1.
    /// </summary>
    private static IEnumerator Fade(CanvasGroup group, float duration, bool eased)
    {
        group.alpha = 0f;
        var ip = Interpolator.Create(duration, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            group.alpha = eased ? Math.Clamp(ip.TeaseInOut, 0f, 1f) : ip.T;
            yield return null;
        }
    }

    /// <summary>
    /// Fades the panel out while shrinking it slightly. With the curve at 0.5, the groups have
    /// alpha 0.5 and the root has scale 0.95. The lock is held until the base class's follow-up
    /// step is done, and onFinished runs after it is released.
    /// </summary>
    public override IEnumerator FadeMode2ExitUiAnimationCoroutine(Action? onFinished)
    {
        PushLockCounter();
        // The fade-in curve serves the exit too: its value a is turned round by using 1 - a for
        // the alpha.
        var curve = (commonAnimSettings.fadeInOutSettings ?? ZovPanelBaseCurveSettings.Default).fadeInCurve;
        var bg = commonAnimSettings.colliderBgImage;
        var ip = Interpolator.Create(0.3f, EZovTimeType.P2MenuSetting);
        var root = rootCanvasGroup != null ? rootCanvasGroup.transform : transform;
        while (ip.IsContinue)
        {
            var a = Math.Clamp(curve.Evaluate(ip.T), 0f, 1f);
            if (bg != null)
            {
                var c = bg.color;
                // The fade starts from the cached alpha instead of the current one, so each frame
                // is computed from a fixed start and does not build on the frame before. The
                // colour channels stay as they are.
                bg.color = new Color(c.r, c.g, c.b, Mathf.Lerp(mCacheColliderBgAlpha, 0f, a));
            }

            foreach (var group in new[] { rootCanvasGroup, diamondCanvasGroup, bgCanvasGroup })
            {
                if (group != null)
                {
                    group.alpha = 1f - a;
                }
            }

            var s = Mathf.Lerp(1f, 0.9f, a);
            root.localScale = new Vector3(s, s, s);
            yield return null;
        }

        yield return OnFadeExitUiAnimationLater();
        PopLockCounter();
        onFinished?.Invoke();
    }

    /// <summary>
    /// Grey 1 shows the images in their own colours and lower values darken them. The image alpha
    /// is forced to 1, so transparency has to come from the card's canvas group.
    /// </summary>
    private static void Tint(PageContent page, float grey)
    {
        foreach (var image in page.images)
        {
            if (image != null)
            {
                image.color = new Color(grey, grey, grey, 1f);
            }
        }
    }

    /// <summary>Brings the card behind to the front (previous and next do the same).</summary>
    public void Flip()
    {
        // FlipCoroutine holds the lock for its whole run, so a press during a flip is dropped and
        // not queued.
        if (PanelIsLocked || mClosing)
        {
            return;
        }

        StartCoroutine(FlipCoroutine());
    }

    /// <summary>
    /// Three cards move at once: the front one leaves towards the next point and fades, the back
    /// one takes its place, and the fake one slides into the back position. Afterwards the real
    /// front card is parked at the back, still transparent, with the fake one visible in its stead.
    /// </summary>
    private IEnumerator FlipCoroutine()
    {
        PushLockCounter();
        var front = mCurrentPage;
        var back = mBackPage;
        // The fake card plays the front card arriving at the back, so it has to carry the front
        // card's texts and icons.
        CopyTexts(front, pageFake);
        var frontRect = front.Rect;
        var backRect = back.Rect;
        // Positions are captured before anything moves, since the interpolation below needs fixed
        // end points. Without a next point the front card fades where it stands; without a start
        // point the fake card appears directly at the back position.
        var frontPos = frontRect != null ? frontRect.position : Vector3.Zero;
        var backPos = backRect != null ? backRect.position : Vector3.Zero;
        var nextPos = pageNextDummyPoint != null ? pageNextDummyPoint.position : frontPos;
        var fakeFrom = pageFakeFromDummyPoint != null ? pageFakeFromDummyPoint.position : backPos;
        var frontIndex = frontRect != null ? frontRect.GetSiblingIndex() : 0;
        var backIndex = backRect != null ? backRect.GetSiblingIndex() : 0;
        if (back.canvasGroup != null)
        {
            // A card that was in front during an earlier flip was left at alpha 0, so it has to be
            // made visible before it comes forward again.
            back.canvasGroup.alpha = 1f;
        }

        var ip = Interpolator.Create(kFlipTime, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            var t = ip.T;
            var e = Math.Clamp(ip.TeaseInOut, 0f, 1f);
            // Delayed cubic ease-out for the fake card, which waits for the first 30% of the flip.
            // At t = 0.3, u is -1 and d is 0; at t = 0.65, u is -0.5 and d is 0.875; at t = 1, d
            // is 1.
            var u = MathF.Max(t - 0.3f, 0f) / 0.7f - 1f;
            var d = Math.Clamp(u * u * u + 1f, 0f, 1f);
            Tint(front, 1f - 0.5f * e);
            Tint(back, 0.5f + 0.5f * e);
            if (front.canvasGroup != null)
            {
                front.canvasGroup.alpha = 1f - e;
            }

            if (backRect != null)
            {
                backRect.position = Vector3.Lerp(backPos, frontPos, e);
            }

            if (frontRect != null)
            {
                frontRect.position = Vector3.Lerp(frontPos, nextPos, e);
            }

            if (pageFake.Rect is { } fake)
            {
                fake.position = Vector3.Lerp(fakeFrom, backPos, d);
            }

            if (pageFake.canvasGroup != null)
            {
                pageFake.canvasGroup.alpha = d;
            }

            yield return null;
        }

        // Exchanges the drawing order. With the back card at index 0 and the front card at 2, the
        // first call moves the front card to 0 and the second moves the other to 2, leaving
        // siblings between them in the middle. The old front card then returns to the back
        // position, ready for the next flip.
        if (frontRect != null && backRect != null)
        {
            frontRect.SetSiblingIndex(backIndex);
            backRect.SetSiblingIndex(frontIndex);
            frontRect.position = backPos;
        }

        // The roles change before the lock is released, so the first press accepted afterwards is
        // already judged against the new front card.
        mCurrentPage = back;
        mBackPage = front;
        PopLockCounter();
    }

    /// <summary>
    /// Copies a field when both cards have the widget, and stops the icons at the shorter array.
    /// </summary>
    private static void CopyTexts(PageContent from, PageContent to)
    {
        if (to.nameText != null && from.nameText != null)
        {
            to.nameText.text = from.nameText.text;
        }

        if (to.descText != null && from.descText != null)
        {
            to.descText.text = from.descText.text;
        }

        if (to.buffDiamondText != null && from.buffDiamondText != null)
        {
            to.buffDiamondText.text = from.buffDiamondText.text;
        }

        for (var i = 0; i < to.iconImages.Length && i < from.iconImages.Length; i++)
        {
            if (to.iconImages[i] != null && from.iconImages[i] != null)
            {
                to.iconImages[i]!.sprite = from.iconImages[i]!.sprite;
            }
        }
    }

    /// <summary>
    /// Both buttons stay connected throughout. Each handler passes its own card, and OnConfirm
    /// compares that object with the front card to decide whether the press counts.
    /// </summary>
    private void OnPage1Confirm() => OnConfirm(page1);

    private void OnPage2Confirm() => OnConfirm(page2);

    /// <summary>A card's buy button: only the card in front sells, and only what the balance can pay.</summary>
    public void OnConfirm(PageContent pressed)
    {
        if (pressed != mCurrentPage || PanelIsLocked || mClosing)
        {
            return;
        }

        var page = mCurrentPage;
        var storage = GameStorage.Instance!;
        // A balance equal to the price is enough. A smaller one ends the purchase without a
        // message, the price text having been marked by SetPrice.
        if (storage.diamond.Value < page.needDiamondNum)
        {
            return;
        }

        var economy = GameBusinessDirector.Instance;
        var scene = Utilities.GetLooksGoodSceneName(mWorldMapId, GameDirector.Instance?.CurrentLevelDataId ?? 0, string.Empty);
        var item = Utilities.GetLooksGoodInventoryNameById(mInvId);
        // The panel may have been destroyed by the time the reward reports back, so the delayed
        // close is scheduled only while it is alive.
        economy.DrawStatReward(RewardKind(mInvId), page.buyNum, true, () =>
        {
            if (this.IsAlive())
            {
                CoroutineHelper.DelayInvoke(this, Close, kCloseAfterRewardDelay, EZovTimeType.P2MenuSetting);
            }
        }, "buy_buff", item, scene);
        economy.CostDiamond(page.needDiamondNum, "buy_buff", item, scene);
        MessageManager.Instance.Dispatch(MessageConstant.kBuyInventory, [mInvId, page.needDiamondNum, string.Empty]);
        // Saving comes last so that the diamonds spent are written along with the reward.
        storage.Save();
    }

    /// <summary>
    /// The exit button and the delayed close after a purchase can both arrive here; the flag lets
    /// the first one start the fade and ignores the other.
    /// </summary>
    private void Close()
    {
        if (mClosing)
        {
            return;
        }

        mClosing = true;
        FadeAndDestroy();
    }

    private void OnExitBtnClicked() => Close();

    /// <summary>
    /// On the main menu the shop replaces this panel. In other game states the panel stays open, so
    /// the player can carry on with the purchase.
    /// </summary>
    public void OnDiamondPlusBtnClicked()
    {
        if (mClosing)
        {
            return;
        }

        Shop.OpenMall(1);
        if (GameDirector.Instance?.GameState == EGameState.MainMenu)
        {
            // Closed at once, without the exit animation; the opener still hears both close events.
            mClosing = true;
            TriggerPanelEarlyDestroy();
            Destroy(gameObject);
        }
    }
}

/// <summary>The explanation of the four boosters of the prepare panel.</summary>
[UiGroup(1)]
public class BuffReadMePanel : ZovPanelBase
{
    public Button? exitBtn;
    /// <summary>
    /// The numbers 1 to 4 are positions on the page. Which booster stands at each is decided by the
    /// rows table in Awake.
    /// </summary>
    public Text? buff1TitleText;
    public Text? buff1DescText;
    public Text? buff2TitleText;
    public Text? buff2DescText;
    public Text? buff3TitleText;
    public Text? buff3DescText;
    public Text? buff4TitleText;
    public Text? buff4DescText;

    /// <summary>
    /// Goes from inventory id to prop table id to row. Callers have to handle a null row.
    /// </summary>
    public static PropTableData? GetPropTableData(int invId) => PropTable.Get(GameBusinessDirector.Instance.GetPropTableIdByInventoryId(invId));

    protected override void Awake()
    {
        base.Awake();
        exitBtn?.onClick.AddListener(FadeAndDestroy);
        (Text? title, Text? desc, int id)[] rows =
        [
            (buff1TitleText, buff1DescText, InventoryConstant.kThermostatInv),
            (buff2TitleText, buff2DescText, InventoryConstant.kAutoDeliverInv),
            (buff3TitleText, buff3DescText, InventoryConstant.kExtraCustomerInv),
            (buff4TitleText, buff4DescText, InventoryConstant.kMagicPanCustomerInv),
        ];
        // A booster without a table row gets empty texts, so no placeholder from the layout
        // remains visible.
        foreach (var (title, desc, id) in rows)
        {
            var row = GetPropTableData(id);
            if (title != null)
            {
                title.text = row != null ? PoEditSyncer.ToTrans(row.name) : string.Empty;
            }

            if (desc != null)
            {
                desc.text = row != null ? PoEditSyncer.ToTrans(row.desc) : string.Empty;
            }
        }
    }

    public override void OnShowUiAnimationFinished() => base.OnShowUiAnimationFinished();

    protected override void OnDestroy()
    {
        exitBtn?.onClick.RemoveListener(FadeAndDestroy);
        base.OnDestroy();
    }
}
