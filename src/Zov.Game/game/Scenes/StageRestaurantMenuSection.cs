/*
 * Shows one downloadable restaurant as a card that moves from fetching its package to listing its
 * levels. Create builds the card, then either starts LoadRoutine, when the package is loaded or
 * cached, or waits behind a download button. DownloadRoutine hands over to LoadRoutine on success,
 * and a failure in either brings the button back as a retry. State records the phase and gates
 * both taps: downloads start only from Idle or DownloadFailed, levels only from Ready.
 * ResourceManager holds one loaded restaurant at a time, so its loaded id is checked again before
 * a level is entered.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game;

/// <summary>
/// The main menu's section for a downloaded restaurant: downloads its package when it is not
/// cached (with a progress bar and a retry after "Download Fail!"), loads the cached package and
/// then lists the levels its tables name; a level tap enters it through the director.
/// </summary>
public sealed class StageRestaurantMenuSection : MonoBehaviour
{
    private static readonly Color kInk = DirectorScenes.kInk;
    private static readonly Color kOrange = DirectorScenes.kOrange;
    private static readonly Color kTeal = DirectorScenes.kTeal;
    private static readonly Color kTrack = new(0.88f, 0.82f, 0.74f, 1f);
    private static readonly Vector2 kBarSize = new(520, 28);

    private int mWorldMapId;
    /// <summary>
    /// This and the widgets below are null until Build runs, so a section has to be made through
    /// Create rather than by adding the component alone.
    /// </summary>
    private RectTransform mRoot = null!;
    private Text mStatus = null!;
    private Image mBarTrack = null!;
    private Image mBarFill = null!;
    /// <summary>
    /// Stays null when the package loads without a tap; ShowDownloadButton creates it on first need
    /// and reuses it afterwards.
    /// </summary>
    private Button? mDownloadButton;
    private readonly List<int> mLevels = new();

    /// <summary>What the section shows now (tests read it).</summary>
    public enum EState { Idle, Downloading, DownloadFailed, Loading, Ready }

    public EState State { get; private set; }
    public int WorldMapId => mWorldMapId;
    public IReadOnlyList<int> Levels => mLevels;
    public string StatusText => mStatus.text;
    public Button? DownloadButton => mDownloadButton;

    /// <summary>Builds the section under <paramref name="parent"/> for the restaurant and starts on the package.</summary>
    public static StageRestaurantMenuSection Create(Transform parent, int worldMapId, Vector2 center)
    {
        var root = SceneKit.Rect("Restaurant" + worldMapId.ToString(CultureInfo.InvariantCulture), parent, center, new Vector2(640, 500));
        var section = root.gameObject.AddComponent<StageRestaurantMenuSection>();
        section.Build(root, worldMapId);
        return section;
    }

    /// <summary>
    /// Widgets come first and the routine last, because LoadRoutine writes to the status text and
    /// the bar as it runs.
    /// </summary>
    private void Build(RectTransform root, int worldMapId)
    {
        mRoot = root;
        mWorldMapId = worldMapId;
        var row = WorldMapTable.Get(worldMapId);
        var name = row != null ? PoEditSyncer.ToTrans(row.name) : "";
        SceneKit.Panel(root, "Card", Vector2.Zero, new Vector2(640, 500), new Color(1f, 0.98f, 0.94f, 1f));
        // Falls back to a numbered title when the table has no row for the id or the translated
        // name is empty.
        SceneKit.Label(root, "Restaurant", string.IsNullOrEmpty(name) ? "Restaurant " + worldMapId.ToString(CultureInfo.InvariantCulture) : name,
            new Vector2(0, 200), new Vector2(600, 60), 40, kInk);
        mStatus = SceneKit.Label(root, "Status", "", new Vector2(0, 130), new Vector2(600, 40), 26, kInk);
        mBarTrack = SceneKit.Panel(root, "ProgressTrack", new Vector2(0, 80), kBarSize, kTrack);
        // Child of the track, so switching the track off hides the fill too; it starts with zero
        // width.
        mBarFill = SceneKit.Panel(mBarTrack.transform, "ProgressFill", Vector2.Zero, new Vector2(0, kBarSize.Y), kTeal);
        ShowBar(false);

        var resources = ResourceManager.Instance;
        // A package already in memory or in the cache needs no tap. Without a ResourceManager the
        // button is shown instead.
        if (resources != null && (resources.LoadedStageTableId == worldMapId || resources.HasStageCache(worldMapId)))
            StartCoroutine(LoadRoutine());
        else
            ShowDownloadButton(i18N._("Download"));
    }

    /// <summary>
    /// Showing and hiding both reset the fill to zero, so a loading phase does not begin with the
    /// download's full bar.
    /// </summary>
    private void ShowBar(bool on)
    {
        mBarTrack.gameObject.SetActive(on);
        SetProgress(0f);
    }

    private void SetProgress(float p)
    {
        var fill = (RectTransform)mBarFill.transform;
        // The fill is positioned by its centre, so it must shift left as it shrinks to stay
        // against the track's left edge. At p = 0.25 the width is 130 and x is (130 - 520) / 2 =
        // -195, which puts the left edge at -195 - 65 = -260, the same as the track's.
        var width = kBarSize.X * Math.Clamp(p, 0f, 1f);
        fill.sizeDelta = new Vector2(width, kBarSize.Y);
        fill.anchoredPosition = new Vector2((width - kBarSize.X) / 2f, 0);
    }

    private void ShowDownloadButton(string caption)
    {
        // A failure survives this call and any other state becomes Idle, so callers must set
        // DownloadFailed before asking for the retry button.
        State = State == EState.DownloadFailed ? EState.DownloadFailed : EState.Idle;
        if (mDownloadButton == null)
            mDownloadButton = SceneKit.Button(mRoot, "DownloadButton", caption, new Vector2(0, -20), new Vector2(260, 100), kOrange, OnDownloadClicked);
        mDownloadButton.gameObject.SetActive(true);
        // Needed for a reused button, which still carries the caption it was created with.
        mDownloadButton.GetComponentInChildren<Text>()!.text = caption;
    }

    /// <summary>"Download" or, after a failure, "Retry".</summary>
    public void OnDownloadClicked()
    {
        // Prevents a second routine from running beside the first, and a new download once the
        // levels are listed.
        if (State is EState.Downloading or EState.Loading or EState.Ready)
            return;
        StartCoroutine(DownloadRoutine());
    }

    /// <summary>Percent shown for a progress report: rounded to the nearest integer, halves to even.</summary>
    public static int Percent(float p) => (int)Math.Round(p * 100.0, MidpointRounding.ToEven);

    private IEnumerator DownloadRoutine()
    {
        var resources = ResourceManager.Instance;
        if (resources == null)
            yield break;
        State = EState.Downloading;
        mDownloadButton?.gameObject.SetActive(false);
        ShowBar(true);
        mStatus.text = string.Format(CultureInfo.InvariantCulture, i18N._("Download Progress: {0}%"), 0);
        // An iterator has no return value for its caller, so the outcome is read from this object
        // after the wait.
        var result = new ResourceManager.AsyncResult();
        yield return resources.DownloadStage(mWorldMapId, p =>
        {
            SetProgress(p);
            mStatus.text = string.Format(CultureInfo.InvariantCulture, i18N._("Download Progress: {0}%"), Percent(p));
        }, result);
        if (!result.result)
        {
            // Only a checksum mismatch gets the popup; other failures show just the status text.
            // Both end in the retry state.
            if (result.failure == ResourceManager.EContentFailure.Mismatch)
                Utilities.PopupMd5CheckFailUiPanel();
            State = EState.DownloadFailed;
            ShowBar(false);
            mStatus.text = i18N._("Download Fail!");
            ShowDownloadButton(i18N._("Retry"));
            yield break;
        }
        // Waits for the load as part of this routine, so the section goes from download to level
        // list without another tap.
        yield return LoadRoutine();
    }

    /// <summary>Unpacks the cached package (after its check when the server is reachable) and lists its levels.</summary>
    private IEnumerator LoadRoutine()
    {
        var resources = ResourceManager.Instance;
        if (resources == null)
            yield break;
        State = EState.Loading;
        mDownloadButton?.gameObject.SetActive(false);
        // When this restaurant's package is already loaded, the check and unpacking are skipped
        // and only its tables are read again.
        if (resources.LoadedStageTableId != mWorldMapId)
        {
            // Another restaurant's assets are released before this one loads; id 0 means there is
            // nothing to release.
            if (resources.LoadedStageTableId != 0)
                resources.ReleaseStageAssets();
            resources.CleanupTemporaryData();
            if (resources.IsCdnServerConnectable)
            {
                var check = new ResourceManager.AsyncResult();
                yield return resources.CheckStageDataZipMd5(mWorldMapId, check);
                // A failed check only warns: the load below still runs, and its own result decides
                // whether the levels appear.
                if (!check.result)
                    Utilities.PopupMd5CheckFailUiPanel();
            }
            ShowBar(true);
            mStatus.text = string.Format(CultureInfo.InvariantCulture, i18N._("Loading Progress: {0}%"), 0);
            var load = new ResourceManager.AsyncResult();
            yield return resources.LoadStageZip(mWorldMapId, true, p =>
            {
                SetProgress(p);
                mStatus.text = string.Format(CultureInfo.InvariantCulture, i18N._("Loading Progress: {0}%"), Percent(p));
            }, load);
            ShowBar(false);
            if (!load.result)
            {
                // A cached package that does not load: offer a fresh download.
                State = EState.DownloadFailed;
                mStatus.text = i18N._("Download Fail!");
                ShowDownloadButton(i18N._("Retry"));
                yield break;
            }
        }
        // The package's tables replace the restaurant tables for as long as this menu lists its levels.
        resources.LoadStageTables();
        // Cleared first so that a repeated load does not list levels twice. The ids must be read
        // after LoadStageTables, since they come from the tables it puts in place.
        mLevels.Clear();
        mLevels.AddRange(DirectorScenes.LevelIds(_ => true));
        ShowLevels();
    }

    private void ShowLevels()
    {
        // Ready is set even when no level is found, so an empty restaurant shows its message and
        // does not offer the download again.
        State = EState.Ready;
        mStatus.text = "";
        if (mLevels.Count == 0)
        {
            mStatus.text = i18N._("No levels found for this restaurant.");
            return;
        }
        for (int i = 0; i < mLevels.Count; i++)
        {
            // A copy per pass: the tap handler captures this variable, whereas capturing i would
            // give every button the loop's final value.
            int levelId = mLevels[i];
            int column = i % 3, line = i / 3;
            var center = new Vector2(-200 + column * 200, 110 - line * 110);
            SceneKit.Button(mRoot, "Level" + levelId.ToString(CultureInfo.InvariantCulture),
                DirectorScenes.LevelCaption(levelId), center, new Vector2(170, 90),
                i % 2 == 0 ? kOrange : kTeal, () => EnterLevel(levelId));
        }
    }

    /// <summary>Enters one of the restaurant's levels with its package's tables and content.</summary>
    public void EnterLevel(int levelId)
    {
        var director = GameDirector.Instance;
        var switcher = SceneSwitchManager.Instance;
        var resources = ResourceManager.Instance;
        // A tap is ignored while a scene switch runs, before the list is ready, or when the loaded
        // package now belongs to another restaurant.
        if (director == null || switcher == null || resources == null || switcher.IsSwitching
            || State != EState.Ready || resources.LoadedStageTableId != mWorldMapId)
            return;
        // The load mode and the tables are set before the director is called, so the level starts
        // with this package's data in place.
        resources.ChangeLoadMode(ResourceManager.ELoadMode.HotReload);
        resources.LoadStageTables();
        director.ToGameState(mWorldMapId, levelId, true);
    }
}
