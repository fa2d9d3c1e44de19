/*
 * Runs the download or the loading of one restaurant's stage package as a coroutine and shows its
 * progress in a small dialog. Initialize picks the coroutine; each one records its outcome in
 * mIsSuccess and mIsDone, which the confirm button reads later. Closing goes through Close, which
 * stores the result code once and fades the panel out, and openers learn the code when the panel
 * is destroyed. Load mode can turn into a download midway if the cached package is stale or
 * unreadable. With auto-confirm a success closes by itself, while a failed transfer waits for the
 * player.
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
/// The small progress dialog of a downloaded restaurant: download mode fetches and verifies its
/// package, load mode checks and unpacks the cached one. Closes with 3 when the content is ready,
/// 4 when it failed or the player left.
/// </summary>
[UiGroup(0)]
public sealed class WorldMapLocationProgressPanel : ZovPanelBase
{
    public const int kPanelArgumentSuccess = 3;
    public const int kPanelArgumentFailure = 4;
    public const float kStartDelay = 0.2f;

    public GameObject? downloadGo;
    public GameObject? loadGo;
    public Text? progressText;
    public Button? confirmBtn;
    public Button? exitBtn;
    public RectTransform? progressFill;
    public float progressFillWidth = 440f;

    private int mWorldMapId;
    /// <summary>
    /// Affects success only: a failed transfer stays on screen until the player answers it.
    /// </summary>
    private bool mAutoConfirm;
    private bool mIsSuccess;
    /// <summary>
    /// Says only that the work ended; mIsSuccess tells how. Confirm does nothing until this is set.
    /// </summary>
    private bool mIsDone;
    private bool mClosing;
    /// <summary>
    /// True while a transfer may need cancelling. StopDownload reads it together with mIsDone,
    /// because DownloadCoroutine leaves it set after finishing.
    /// </summary>
    private bool mDownloading;

    public int WorldMapId => mWorldMapId;
    public bool IsSuccess => mIsSuccess;

    /// <summary>The work has ended (successfully or not).</summary>
    public bool IsDone => mIsDone;

    public string ProgressText => progressText?.text ?? "";

    protected override void Awake()
    {
        base.Awake();
        confirmBtn?.onClick.AddListener(OnConfirmBtnClicked);
        exitBtn?.onClick.AddListener(OnExitBtnClicked);
    }

    protected override void OnDestroy()
    {
        // Covers a panel destroyed without its exit button, for example along with its scene: a
        // running transfer is cancelled here too.
        StopDownload();
        confirmBtn?.onClick.RemoveListener(OnConfirmBtnClicked);
        exitBtn?.onClick.RemoveListener(OnExitBtnClicked);
        base.OnDestroy();
    }

    /// <summary>The percent shown for a progress report: rounded to the nearest integer, halves to even.</summary>
    public static int Percent(float p) => (int)Math.Round(p * 100.0, MidpointRounding.ToEven);

    /// <summary>
    /// Percent rounds the value first: 0.125 becomes 12.5 and shows 12%, while 0.375 becomes 37.5
    /// and shows 38%.
    /// </summary>
    public static string DownloadText(float p) =>
        string.Format(CultureInfo.InvariantCulture, i18N._("Download Progress: {0}%"), Percent(p));

    public static string LoadText(float p) =>
        string.Format(CultureInfo.InvariantCulture, i18N._("Loading Progress: {0}%"), Percent(p));

    /// <summary>
    /// Call once after the panel is instantiated. Confirm is disabled before the coroutine starts
    /// and is enabled again when the work ends with the panel still open.
    /// </summary>
    public void Initialize(int worldMapId, bool downloadOrLoad, bool autoTriggerConfirm)
    {
        SetConfirmEnabled(false);
        mWorldMapId = worldMapId;
        mAutoConfirm = autoTriggerConfirm;
        StartCoroutine(downloadOrLoad ? DownloadCoroutine() : LoadCoroutine());
    }

    private void SetConfirmEnabled(bool on)
    {
        if (confirmBtn == null)
            return;
        confirmBtn.interactable = on;
        // A null material puts the graphic back to its default look, so the grey does not stay
        // once the button is usable again.
        if (confirmBtn.targetGraphic != null)
            confirmBtn.targetGraphic.material = on ? null : Utilities.GetUiGrayMaterial();
    }

    /// <summary>
    /// Only the bar is clamped to 0..1; the text is shown exactly as the caller formatted it.
    /// </summary>
    private void ShowProgress(float p, string text)
    {
        if (progressText != null)
            progressText.text = text;
        if (progressFill != null)
        {
            var w = progressFillWidth * Math.Clamp(p, 0f, 1f);
            progressFill.sizeDelta = new Vector2(w, progressFill.sizeDelta.Y);
            // The fill is placed by its centre, so it must shift as it widens to keep its left
            // edge still. With a full width of 448 and p = 0.25, w is 112 and x is -168, which
            // puts the left edge at -168 - 56 = -224, the same as for a full bar.
            progressFill.anchoredPosition = new Vector2((w - progressFillWidth) / 2f, progressFill.anchoredPosition.Y);
        }
    }

    private void ShowMode(bool download)
    {
        downloadGo?.SetActive(download);
        loadGo?.SetActive(!download);
    }

    private IEnumerator DownloadCoroutine()
    {
        mDownloading = true;
        ShowMode(true);
        ShowProgress(0f, DownloadText(0f));
        // Nothing before this wait can close the panel, which gives an opener time to subscribe to
        // the destroy event after calling Initialize.
        yield return CoroutineHelper.WaitForSecondsCoroutine(kStartDelay, EZovTimeType.P2MenuSetting, false);
        // Stays false when there is no resource manager, so that case ends as an ordinary download
        // failure.
        var ok = false;
        var resources = ResourceManager.Instance;
        if (resources != null)
        {
            var result = new ResourceManager.AsyncResult();
            yield return resources.DownloadStage(mWorldMapId, p => ShowProgress(p, DownloadText(p)), result);
            ok = result.result;
            // Only a finished download that fails its check is bad content; a failed or cut
            // transfer is a plain "Download Fail!" the player may retry.
            if (!ok && result.failure == ResourceManager.EContentFailure.Mismatch)
                Utilities.PopupMd5CheckFailUiPanel();
        }

        if (!ok)
        {
            ShowDownloadFailure();
            yield break;
        }
        mIsSuccess = true;
        mIsDone = true;
        SetConfirmEnabled(true);
        if (mAutoConfirm)
            Close(kPanelArgumentSuccess);
    }

    /// <summary>"Download Fail!" with OK: the player closes the panel and may try again.</summary>
    private void ShowDownloadFailure()
    {
        // Done without success makes the confirm button close with the failure code. Auto-confirm
        // is deliberately not consulted, so the message stays readable.
        mIsSuccess = false;
        mIsDone = true;
        SetConfirmEnabled(true);
        ShowProgress(0f, i18N._("Download Fail!"));
        confirmBtn?.gameObject.SetActive(true);
    }

    private IEnumerator LoadCoroutine()
    {
        ShowMode(false);
        ShowProgress(0f, LoadText(0f));
        yield return CoroutineHelper.WaitForSecondsCoroutine(kStartDelay, EZovTimeType.P2MenuSetting, false);
        var resources = ResourceManager.Instance;
        if (resources == null)
        {
            Finish(false);
            yield break;
        }

        // Without a reachable server the check is skipped and the cached package is loaded as it
        // is, which keeps a downloaded restaurant playable offline.
        if (resources.IsCdnServerConnectable)
        {
            var check = new ResourceManager.AsyncResult();
            yield return resources.CheckStageDataZipMd5(mWorldMapId, check);
            // A list that cannot be read now is treated as an unreachable server; a package the
            // list does not name is not loaded.
            if (!check.result && check.failure == ResourceManager.EContentFailure.NotListed)
            {
                Utilities.PopupMd5CheckFailUiPanel();
                Finish(false);
                yield break;
            }
            // A cached package the list no longer matches (the server has a newer one, or the
            // file is unreadable) is downloaded again; only a fresh one that fails is bad content.
            if (!check.result && check.failure is ResourceManager.EContentFailure.Mismatch or ResourceManager.EContentFailure.MissingFile)
            {
                ShowMode(true);
                ShowProgress(0f, DownloadText(0f));
                // Marks the replacement transfer as running, so leaving the panel now cancels it
                // just as in download mode.
                mDownloading = true;
                var download = new ResourceManager.AsyncResult();
                yield return resources.DownloadStage(mWorldMapId, p => ShowProgress(p, DownloadText(p)), download);
                mDownloading = false;
                if (!download.result)
                {
                    if (download.failure == ResourceManager.EContentFailure.Mismatch)
                    {
                        Utilities.PopupMd5CheckFailUiPanel();
                        Finish(false);
                        yield break;
                    }
                    // The panel stays open with the failure message here, whereas the bad-content
                    // branch above closes it at once because its own popup already informs the
                    // player.
                    ShowDownloadFailure();
                    yield break;
                }
                // Back to the loading view: the new package still has to be unpacked by the step
                // below.
                ShowMode(false);
                ShowProgress(0f, LoadText(0f));
            }
        }

        var load = new ResourceManager.AsyncResult();
        yield return resources.LoadStageZip(mWorldMapId, true, p => ShowProgress(p, LoadText(p)), load);
        Finish(load.result);
    }

    /// <summary>
    /// Ends load mode. A failure closes at once with 4; a success closes with 3 under auto-confirm,
    /// or else waits for the confirm button.
    /// </summary>
    private void Finish(bool ok)
    {
        mIsSuccess = ok;
        mIsDone = true;
        if (!ok)
        {
            Close(kPanelArgumentFailure);
            return;
        }

        SetConfirmEnabled(true);
        if (mAutoConfirm)
            Close(kPanelArgumentSuccess);
    }

    public void OnConfirmBtnClicked()
    {
        if (mIsDone)
            Close(mIsSuccess ? kPanelArgumentSuccess : kPanelArgumentFailure);
    }

    /// <summary>Abandons the work: whatever stage content was loaded and the temporary files go too.</summary>
    public void OnExitBtnClicked()
    {
        if (mClosing)
            return;
        StopUiAnimations();
        // The transfer is stopped before the stage content and temporary files are released, so it
        // is not still writing while they are cleaned up.
        StopDownload();
        var resources = ResourceManager.Instance;
        resources?.ReleaseStageAssets();
        resources?.CleanupTemporaryData();
        mIsSuccess = false;
        Close(kPanelArgumentFailure);
    }

    /// <summary>A download still running when the panel goes ends with it, so a retry can start at once.</summary>
    private void StopDownload()
    {
        // The mIsDone test keeps a finished or failed download from being cancelled, and Available
        // is checked first because this also runs from OnDestroy, when the manager may already be
        // gone.
        if (mDownloading && !mIsDone && ResourceManager.Available)
            ResourceManager.Instance!.CancelDownload();
        mDownloading = false;
    }

    /// <summary>
    /// The first close wins: a later call during the fade cannot overwrite the code. panelArgument
    /// must be set before the fade, since it is the result handed to listeners when the panel is
    /// destroyed.
    /// </summary>
    private void Close(int code)
    {
        if (mClosing)
            return;
        mClosing = true;
        panelArgument = code;
        FadeAndDestroy();
    }

    internal static GameObject BuildTemplate()
    {
        var size = new Vector2(580f, 460f);
        var popup = new WorldMapPopup(nameof(WorldMapLocationProgressPanel), size, Vector2.Zero);
        var card = popup.Card;

        // The download and load groups share one position, and ShowMode activates one while hiding
        // the other.
        var download = UiBuilder.Node("Download", card, new Vector2(0f, 96f), new Vector2(520f, 200f));
        UiBuilder.Image(UiBuilder.Node("Icon", download, new Vector2(0f, 30f), new Vector2(150f, 150f)), UiArt.Get(WorldMapArt.kDownloadIcon), Color.white);
        UiBuilder.Label("Title", download, new Vector2(0f, -80f), new Vector2(520f, 50f), "_(\"Downloading the restaurant\")", 34, UiBuilder.kInk,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var load = UiBuilder.Node("Load", card, new Vector2(0f, 96f), new Vector2(520f, 200f));
        UiBuilder.Image(UiBuilder.Node("Icon", load, new Vector2(0f, 30f), new Vector2(150f, 150f)), UiArt.Get(WorldMapArt.kLoadIcon), Color.white);
        UiBuilder.Label("Title", load, new Vector2(0f, -80f), new Vector2(520f, 50f), "_(\"Preparing the kitchen\")", 34, UiBuilder.kInk,
            TextAnchor.MiddleCenter, FontStyle.Bold);

        var track = UiBuilder.Node("Track", card, new Vector2(0f, -40f), new Vector2(460f, 36f));
        UiBuilder.Image(track, UiArt.Bar, new Color(0.86f, 0.8f, 0.72f, 1f));
        // Starts with zero width; ShowProgress sets the width and the offset from then on.
        var fill = UiBuilder.Node("Fill", track, Vector2.Zero, new Vector2(0f, 26f));
        UiBuilder.Image(fill, UiArt.BarFillRound, UiBuilder.kGreen);
        var text = UiBuilder.Label("ProgressText", card, new Vector2(0f, -94f), new Vector2(520f, 44f), "", 28, UiBuilder.kInk);
        var confirm = UiBuilder.Button("ConfirmBtn", card, new Vector2(0f, -172f), new Vector2(240f, 84f), UiBuilder.kGreen, "_(\"OK\")", out _);
        var panel = popup.Panel<WorldMapLocationProgressPanel>();
        var exit = popup.CloseButton();
        panel.downloadGo = download.gameObject;
        panel.loadGo = load.gameObject;
        panel.progressText = text;
        panel.progressFill = fill;
        // Leaves 6 units of the 460-wide track free at each end of a full bar: (460 - 448) / 2.
        panel.progressFillWidth = 448f;
        panel.confirmBtn = confirm;
        panel.exitBtn = exit;
        return popup.Root;
    }
}
