/*
 * Sells one restaurant and then leads the player into it. Refresh fills in the prices and chooses
 * between the purchase buttons and the retry button; ProcessUnlocked charges the player, and
 * UnlockSteps records the unlock. ContentSteps then opens progress panels as needed, first to
 * download and then to load, and OpenUpgrade replaces this panel with the upgrade screen. If the
 * content fails, the unlock is kept and the panel returns to its retry form. mBusy and mClosing
 * guard this chain against further clicks.
 */
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>
/// Offers a locked restaurant for sale: its gold and star price, or its diamond price. Once bought
/// the restaurant is unlocked for good and its upgrade screen opens in place of this panel; an
/// unlocked restaurant whose content is not ready yet is offered a new download, never a second charge.
/// </summary>
[UiGroup(0)]
public sealed class WorldMapLocationUnlockedPanel : ZovPanelBase
{
    /// <summary>
    /// The close code that tells WorldMapEntryFlow to keep the stage assets, because the upgrade
    /// screen is using them; any other code makes it release them.
    /// </summary>
    public const int kPanelArgumentOpenUpgrade = 3;
    public const string kCategory = "world_map_unlocked";

    public Text? titleText;
    public Image? descImage;
    public Text? goldCoinNumText;
    public Text? diamondNumText;
    public Text? newDiamondNumText;
    public Text? starNumText;
    public Button? unlockedBtn;
    public Button? diamUnlockedBtn;
    public Button? exitBtn;
    public Button? readMeBtn;
    public Button? retryBtn;
    public GameObject? buyGo;

    private int mWorldMapId;
    /// <summary>
    /// True from the start of the content steps until they succeed or fail. It blocks both purchase
    /// and exit while a progress panel is open on top.
    /// </summary>
    private bool mBusy;
    private bool mClosing;
    /// <summary>
    /// Records that a camera was there to show the blur, so Release fades only a blur that was
    /// shown.
    /// </summary>
    private bool mBlurShown;

    public int WorldMapId => mWorldMapId;

    /// <summary>True when the restaurant is already unlocked and only its content is missing.</summary>
    public bool IsRetryMode => MainMenuEntryBtn.IsUnlocked(mWorldMapId);

    protected override void Awake()
    {
        base.Awake();
        unlockedBtn?.onClick.AddListener(OnGoldBtnClicked);
        diamUnlockedBtn?.onClick.AddListener(OnDiamondBtnClicked);
        exitBtn?.onClick.AddListener(OnExitBtnClicked);
        readMeBtn?.onClick.AddListener(OnReadMeBtnClicked);
        retryBtn?.onClick.AddListener(OnRetryBtnClicked);
    }

    protected override void OnDestroy()
    {
        unlockedBtn?.onClick.RemoveListener(OnGoldBtnClicked);
        diamUnlockedBtn?.onClick.RemoveListener(OnDiamondBtnClicked);
        exitBtn?.onClick.RemoveListener(OnExitBtnClicked);
        readMeBtn?.onClick.RemoveListener(OnReadMeBtnClicked);
        retryBtn?.onClick.RemoveListener(OnRetryBtnClicked);
        base.OnDestroy();
    }

    private void OnGoldBtnClicked() => ProcessUnlocked(false);

    private void OnDiamondBtnClicked() => ProcessUnlocked(true);

    private static GameStorage Storage => GameStorage.Current;

    /// <summary>A price as plain text when affordable, in the not-enough colour when not.</summary>
    public static string PriceText(int price, int balance)
    {
        var text = price.ToString(CultureInfo.InvariantCulture);
        // A balance equal to the price is enough: 500 against 500 stays plain, 499 is wrapped.
        return balance < price ? Utilities.WrapNotEnoughText(text) : text;
    }

    /// <summary>
    /// Both parts are required; enough gold does not make up for missing stars.
    /// </summary>
    public static bool CanPayGold(WorldMapTableData row) =>
        Storage.star.Value >= row.star && Storage.goldCoin.Value >= row.gold;

    /// <summary>Fills the panel for a restaurant.</summary>
    public void Refresh(int worldMapId)
    {
        // Stored before the lookup because ProcessUnlocked and the retry path read the ID later.
        // An ID without a table row leaves the texts as they were.
        mWorldMapId = worldMapId;
        var row = WorldMapTable.Get(worldMapId);
        if (row == null)
            return;
        var s = Storage;
        if (titleText != null)
            titleText.text = PoEditSyncer.ToTrans(row.name);
        if (goldCoinNumText != null)
            goldCoinNumText.text = PriceText(row.gold, s.goldCoin.Value);
        var diamonds = PriceText(row.diamond, s.diamond.Value);
        if (diamondNumText != null)
            diamondNumText.text = diamonds;
        if (newDiamondNumText != null)
            newDiamondNumText.text = diamonds;
        if (starNumText != null)
        {
            // Shows owned against needed, so 12 stars for a price of 30 read "12/30" and are
            // wrapped as not enough.
            var stars = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", s.star.Value, row.star);
            starNumText.text = s.star.Value < row.star ? Utilities.WrapNotEnoughText(stars) : stars;
        }

        if (descImage != null)
        {
            var resources = ResourceManager.Instance;
            // A hot-reload restaurant looks for its preview in its own stage package, a packaged
            // one in the built-in art. Either falls back to the map picture named by its ID, so
            // the frame is filled even before a download.
            var preview = row.isHotReload && resources != null ? resources.GetSprite(row.ID, row.prevImageResPath) : null;
            // The package's own preview, else the restaurant as the map draws it.
            descImage.sprite = preview ?? (row.isHotReload ? null : UiArt.Find(row.prevImageResPath))
                ?? UiArt.Get(WorldMapArt.kRestaurantPrefix + row.ID.ToString(CultureInfo.InvariantCulture));
        }

        if (unlockedBtn != null)
        {
            var payable = CanPayGold(row);
            unlockedBtn.interactable = payable;
            if (unlockedBtn.targetGraphic != null)
                unlockedBtn.targetGraphic.material = payable ? null : Utilities.GetUiGrayMaterial();
        }

        // Stays clickable when diamonds are short, unlike the gold button, because that click
        // leads to the offer to visit the mall.
        if (diamUnlockedBtn != null)
            diamUnlockedBtn.interactable = true;
        // An unlocked restaurant hides the whole purchase group and shows retry in its place.
        var retry = IsRetryMode;
        buyGo?.SetActive(!retry);
        retryBtn?.gameObject.SetActive(retry);
    }

    /// <summary>
    /// The purchase: gold and stars, or diamonds after a confirm. A restaurant already unlocked is
    /// never charged again: its content steps run instead.
    /// </summary>
    public void ProcessUnlocked(bool isDiamondUnlocked)
    {
        var row = WorldMapTable.Get(mWorldMapId);
        if (row == null || mBusy || mClosing)
            return;
        // This is also the path of the retry button: the restaurant is already unlocked, so the
        // isDiamondUnlocked argument no longer matters.
        if (MainMenuEntryBtn.IsUnlocked(mWorldMapId))
        {
            ContentSteps(row);
            return;
        }

        var name = Utilities.GetCleanStrWithoutLocalizationFormat(row.name);
        if (!isDiamondUnlocked)
        {
            // Checked again at the click because the balance can have changed since Refresh set
            // the button's state.
            if (!CanPayGold(row))
                return;
            // Gold and stars are both taken before the unlock. CanPayGold has just covered both
            // amounts, so neither cost is started without the other being affordable.
            GameBusinessDirector.Instance.CostGoldCoin(row.gold, kCategory, name, "");
            GameBusinessDirector.Instance.CostStar(row.star);
            UnlockSteps(row);
            return;
        }

        var dialog = UiManager.Instance?.InstantiatePanel<ModalPanel>();
        if (dialog == null)
            return;
        // Too few diamonds: nothing is charged, and the dialog offers the mall instead. This panel
        // stays open beneath it.
        if (Storage.diamond.Value < row.diamond)
        {
            dialog.Initialize(i18N._("Tip"), i18N._("Insufficient diamonds are needed to unlock. Should I go to the mall to purchase?"))
                .SetMode(1)
                .SetCallbacks(() =>
                {
                    WorldMapScreens.OpenMallDiamonds(() =>
                    {
                        // The mall can outlive this panel, so the prices are recoloured for the
                        // new balance only if the panel still exists.
                        if (this.IsAlive())
                            Refresh(mWorldMapId);
                    });
                    dialog.Exit();
                }, () => dialog.Exit());
            return;
        }

        dialog.Initialize(i18N._("Tip"), CountedText.Format("Do you want to spend {0} diamonds to unlock the store?", row.diamond))
            .SetCallbacks(() =>
            {
                // The dialog may be answered much later, so the conditions are tested again at
                // that moment. A restaurant unlocked meanwhile, a closing panel or a spent balance
                // results in no charge.
                if (this.IsAlive() && !mClosing && !MainMenuEntryBtn.IsUnlocked(mWorldMapId) && Storage.diamond.Value >= row.diamond)
                {
                    GameBusinessDirector.Instance.CostDiamond(row.diamond, kCategory, name, "");
                    UnlockSteps(row);
                }

                dialog.Exit();
            }, () => dialog.Exit());
    }

    /// <summary>
    /// Runs after payment. The unlock is recorded first, so a later download failure cannot lose
    /// the purchase; then the map buttons are told to refresh and the packaged tables are read,
    /// before the content steps that may open the upgrade screen.
    /// </summary>
    private void UnlockSteps(WorldMapTableData row)
    {
        GameBusinessDirector.Instance.UnlockedRestaurant(row.ID);
        MessageManager.Instance?.Dispatch(MessageConstant.kMainMenuEntryBtnRefresh);
        if (!string.IsNullOrEmpty(row.subTablePath))
            TableImporter.RefreshTableData(row.subTablePath);
        ContentSteps(row);
    }

    /// <summary>Makes the content ready (download, then load, when it is missing) and opens the upgrade screen.</summary>
    private void ContentSteps(WorldMapTableData row)
    {
        var resources = ResourceManager.Instance;
        // Nothing to fetch: the content is packaged with the game, no resource manager exists, or
        // this restaurant's stage is the one already loaded.
        if (!row.isHotReload || resources == null || resources.LoadedStageTableId == row.ID)
        {
            OpenUpgrade();
            return;
        }

        mBusy = true;
        // Shared by both routes: a cached package goes straight here, a missing one only after its
        // download succeeds. Success needs the tables to load as well as the package.
        void Load() => OpenProgress(false, code =>
        {
            if (code == WorldMapLocationProgressPanel.kPanelArgumentSuccess && resources.LoadStageTables())
                OpenUpgrade();
            else
                StayForRetry();
        });
        if (resources.HasStageCache(row.ID))
            Load();
        else
            OpenProgress(true, code =>
            {
                if (code == WorldMapLocationProgressPanel.kPanelArgumentSuccess)
                    Load();
                else
                    StayForRetry();
            });
    }

    /// <summary>
    /// Frees the buttons again. As the restaurant is unlocked by now, Refresh switches the panel to
    /// its retry button.
    /// </summary>
    private void StayForRetry()
    {
        mBusy = false;
        if (this.IsAlive())
            Refresh(mWorldMapId);
    }

    private void OpenProgress(bool download, Action<int> onClosed)
    {
        var panel = UiManager.Instance?.InstantiatePanel<WorldMapLocationProgressPanel>();
        if (panel == null)
        {
            // Reports a panel that could not open as a failed one, so the caller's callback still
            // runs and mBusy is cleared.
            onClosed(WorldMapLocationProgressPanel.kPanelArgumentFailure);
            return;
        }

        panel.Initialize(mWorldMapId, download, true);
        // Subscribing after Initialize is in time because both progress coroutines wait for the
        // start delay before they can close the panel.
        panel.OnPanelDestroy += (_, code) => onClosed(code);
    }

    private void OpenUpgrade()
    {
        mBusy = false;
        // The progress panel's callback can arrive after this panel is gone or has begun to close;
        // no upgrade screen is opened then.
        if (!this.IsAlive() || mClosing)
            return;
        MenuStateFuncButtonsPanel.Current?.Fade();
        var camera = ZovCamera.Instance;
        camera?.ShowFullscreenBlur();
        mBlurShown = camera != null;
        // Release is called when the upgrade screen starts to close and again when it is
        // destroyed. The flag lets only the first call show the function buttons and fade the
        // blur, while the second covers a screen destroyed without a normal close.
        var released = false;
        void Release()
        {
            if (released)
                return;
            released = true;
            MenuStateFuncButtonsPanel.Current?.Show();
            if (mBlurShown && camera.IsAlive())
                camera!.FadeFullscreenBlur();
        }

        var opened = WorldMapScreens.OpenUpgrade(mWorldMapId, Release, code =>
        {
            Release();
            if (code == 3)
                ResourceManager.Instance?.ReleaseStageAssets();
        });
        // No screen means no callbacks will come, so the blur and buttons are restored here.
        if (opened == null)
            Release();
        mClosing = true;
        panelArgument = kPanelArgumentOpenUpgrade;
        FadeAndDestroy();
    }

    public void OnExitBtnClicked()
    {
        // Leaving is refused during the content steps, since their callbacks still expect to
        // continue from this panel.
        if (mClosing || mBusy)
            return;
        mClosing = true;
        panelArgument = kPanelArgumentExit;
        FadeAndDestroy();
    }

    /// <summary>After a failed download of a bought restaurant: try its content again.</summary>
    public void OnRetryBtnClicked() => ProcessUnlocked(false);

    public void OnReadMeBtnClicked()
    {
        var dialog = UiManager.Instance?.InstantiatePanel<ModalPanel>();
        dialog?.Initialize(i18N._("Tip"),
                i18N._("XP points will continuously accumulate every time a level is completed, a device is upgraded, or as a reward for achievement or goal"))
            .SetCallbacks(() => dialog.Exit(), () => dialog.Exit());
    }

    internal static GameObject BuildTemplate()
    {
        var size = new Vector2(620f, 800f);
        var popup = new WorldMapPopup(nameof(WorldMapLocationUnlockedPanel), size, new Vector2(0f, -20f));
        var card = popup.Card;
        var title = popup.Header("", 44);

        var frame = UiBuilder.Node("PreviewFrame", card, new Vector2(0f, 150f), new Vector2(540f, 290f));
        UiBuilder.Image(frame, UiArt.Panel, new Color(0.93f, 0.86f, 0.74f, 1f));
        // Has no sprite until Refresh picks one for the restaurant; the aspect is kept because
        // package previews and map pictures may differ in shape.
        var preview = UiBuilder.Image(UiBuilder.Node("Preview", frame, Vector2.Zero, new Vector2(516f, 266f)), null, Color.white);
        preview.preserveAspect = true;

        // Parent of the prices and both purchase buttons, so Refresh can hide them together
        // through buyGo.
        var buy = UiBuilder.Node("Buy", card, new Vector2(0f, -190f), new Vector2(560f, 420f));
        var prices = UiBuilder.Node("Prices", buy, new Vector2(0f, 150f), new Vector2(560f, 80f));
        UiBuilder.Image(UiBuilder.Node("GoldIcon", prices, new Vector2(-230f, 0f), new Vector2(58f, 58f)), UiArt.Get(UiKit.kIconCoin), Color.white);
        var gold = UiBuilder.Label("GoldNum", prices, new Vector2(-130f, 0f), new Vector2(140f, 60f), "", 36, UiBuilder.kInk, TextAnchor.MiddleLeft, FontStyle.Bold);
        UiBuilder.Image(UiBuilder.Node("StarIcon", prices, new Vector2(40f, 0f), new Vector2(58f, 58f)), UiArt.Get(UiKit.kIconStar), Color.white);
        var star = UiBuilder.Label("StarNum", prices, new Vector2(140f, 0f), new Vector2(140f, 60f), "", 36, UiBuilder.kInk, TextAnchor.MiddleLeft, FontStyle.Bold);
        var readMe = UiBuilder.Button("ReadMeBtn", prices, new Vector2(245f, 0f), new Vector2(56f, 56f), UiBuilder.kGrey, "?", out _, 32);
        var goldBtn = UiBuilder.Button("UnlockedBtn", buy, new Vector2(0f, 55f), new Vector2(420f, 96f), UiBuilder.kGreen, "_(\"Unlock\")", out _, 38);
        UiBuilder.Label("Or", buy, new Vector2(0f, -20f), new Vector2(400f, 40f), "_(\"or\")", 28, UiBuilder.kGrey);
        var diamondBtn = UiBuilder.Button("DiamUnlockedBtn", buy, new Vector2(0f, -100f), new Vector2(420f, 96f), new Color(0.27f, 0.55f, 0.93f, 1f), "", out _);
        var pill = UiBuilder.Node("PricePill", diamondBtn.transform, new Vector2(0f, 0f), new Vector2(230f, 66f));
        UiBuilder.Image(pill, UiArt.Panel, new Color(1f, 0.97f, 0.9f, 1f));
        UiBuilder.Image(UiBuilder.Node("DiamondIcon", pill, new Vector2(-70f, 0f), new Vector2(56f, 56f)), UiArt.Get(UiKit.kIconDiamond), Color.white);
        var newDiamond = UiBuilder.Label("NewDiamondNum", pill, new Vector2(30f, 0f), new Vector2(140f, 60f), "", 36, UiBuilder.kInk,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var diamond = UiBuilder.Label("DiamondNum", buy, new Vector2(0f, -172f), new Vector2(400f, 36f), "", 24, UiBuilder.kGrey);
        // This second diamond label is hidden; Refresh still writes the same text to it as to the
        // visible one inside the button.
        diamond.gameObject.SetActive(false);

        var retry = UiBuilder.Button("RetryBtn", card, new Vector2(0f, -135f), new Vector2(420f, 100f), UiBuilder.kGreen, "_(\"Retry download\")", out _, 36);
        // The retry stands where the purchase buttons do: only one of them shows, the purchase until a refresh says otherwise.
        retry.gameObject.SetActive(false);
        var panel = popup.Panel<WorldMapLocationUnlockedPanel>();
        var exit = popup.CloseButton();
        panel.titleText = title;
        panel.descImage = preview;
        panel.goldCoinNumText = gold;
        panel.diamondNumText = diamond;
        panel.newDiamondNumText = newDiamond;
        panel.starNumText = star;
        panel.unlockedBtn = goldBtn;
        panel.diamUnlockedBtn = diamondBtn;
        panel.exitBtn = exit;
        panel.readMeBtn = readMe;
        panel.retryBtn = retry;
        panel.buyGo = buy.gameObject;
        // Price texts may arrive wrapped in not-enough markup, which would show as raw characters
        // without rich text.
        foreach (var t in new[] { gold, star, newDiamond, diamond })
            t.supportRichText = true;
        return popup.Root;
    }
}
