using System.Collections;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Game.Menus;

/// <summary>
/// Moves the world map's view between the restaurants' anchor points (1 s, cubic ease-out, on the
/// game clock) and lets the restaurant left and the one reached run their hover effects.
/// One move at a time: a request during a move is dropped.
/// </summary>
public sealed class MainMenuHoverController : MonoBehaviour
{
    public const float kMoveTime = 1f;
    public const float kVolumeTime = 1f;

    public MainMenuHoverVolume?[] volumes = [];
    public Transform?[] dummyPoints = [];
    public Transform? hoverTransform;

    private int mLastVolumeIndex;
    private MainMenuHoverVolume? mLastVolume;
    private Coroutine? mLastRoutine;
    private Coroutine? mMoveRoutine;
    private bool mIsAnim;

    /// <summary>The restaurant index the map shows (or is moving to once the move ends).</summary>
    public int Index => mLastVolumeIndex;

    public bool IsMoving => mIsAnim;

    /// <summary>The number of places on the map.</summary>
    public int Count => dummyPoints.Length;

    protected override void Awake()
    {
        var saved = GameStorage.Available ? GameStorage.Instance!.worldMapHoverIndex?.Value ?? 0 : 0;
        mLastVolumeIndex = Clamp(saved);
        mLastVolume = volumes.Length > 0 ? volumes[0] : null;
    }

    /// <summary>A saved index the map does not have lands on the nearest place it has.</summary>
    public int Clamp(int index) => dummyPoints.Length == 0 ? 0 : Math.Clamp(index, 0, dummyPoints.Length - 1);

    private MainMenuHoverVolume? VolumeAt(int index) => index >= 0 && index < volumes.Length ? volumes[index] : null;

    /// <summary>Jumps to the place without animation and enters its volume.</summary>
    public void ImmediateTo(int index)
    {
        index = Clamp(index);
        var volume = VolumeAt(index);
        volume?.ImmediateEnter(index, -1);
        if (hoverTransform != null && index < dummyPoints.Length && dummyPoints[index] != null)
            hoverTransform.position = dummyPoints[index]!.position;
        mLastVolume = volume;
        mLastVolumeIndex = index;
    }

    /// <summary>Starts the move to a place; false when it is ignored (a move runs, or no such place).</summary>
    public bool HoverTo(int index)
    {
        if (mIsAnim || index < 0 || index >= dummyPoints.Length)
            return false;
        mIsAnim = true;
        if (mLastRoutine != null)
        {
            StopCoroutine(mLastRoutine);
            mLastRoutine = null;
        }

        var next = VolumeAt(index);
        if (!ReferenceEquals(next, mLastVolume))
        {
            if (mLastVolume != null)
                mLastRoutine = StartCoroutine(mLastVolume.ExitCoroutine(index, mLastVolumeIndex, kVolumeTime));
            if (next != null)
                mLastRoutine = StartCoroutine(next.EnterCoroutine(index, mLastVolumeIndex, kVolumeTime));
            mLastVolume = next;
        }

        mMoveRoutine = StartCoroutine(MoveCoroutine(index));
        return true;
    }

    /// <summary>The move's weight at a progress: cubic ease-out, clamped to 0..1.</summary>
    public static float MoveWeight(float progress)
    {
        var x = Math.Clamp(progress, 0f, 1f) - 1f;
        return Math.Clamp(x * x * x + 1f, 0f, 1f);
    }

    private IEnumerator MoveCoroutine(int index)
    {
        var target = dummyPoints[index];
        if (hoverTransform != null && target != null)
        {
            var from = hoverTransform.position;
            var ip = Interpolator.Create(kMoveTime, EZovTimeType.P0Game);
            while (ip.IsContinue)
            {
                if (!hoverTransform.IsAlive() || !target.IsAlive())
                    break;
                hoverTransform.position = Vector3.Lerp(from, target.position, MoveWeight(ip.T));
                yield return null;
            }
        }

        mMoveRoutine = null;
        mLastRoutine = null;
        mIsAnim = false;
        mLastVolumeIndex = index;
    }

    protected override void OnDisable()
    {
        // A move cut short by the scene ending must not leave the map locked.
        if (mMoveRoutine != null)
        {
            StopCoroutine(mMoveRoutine);
            mMoveRoutine = null;
        }

        mIsAnim = false;
    }
}

/// <summary>One restaurant's hover effects, run while the map enters or leaves it.</summary>
public sealed class MainMenuHoverVolume : MonoBehaviour
{
    public AbstractMainMenuHoverVolumeItem?[] hoverItems = [];

    private void EvaluateAll(int newIndex, int lastIndex, int selfIndex, float t)
    {
        foreach (var item in hoverItems)
        {
            if (item.IsAlive())
                item!.Evaluate(newIndex, lastIndex, selfIndex, t);
        }
    }

    /// <summary>Every item once, fully entered.</summary>
    public void ImmediateEnter(int newIndex, int lastIndex) => EvaluateAll(newIndex, lastIndex, newIndex, 1f);

    /// <summary>Weight 0 to 1 over the duration, on the setting-menu clock.</summary>
    public IEnumerator EnterCoroutine(int newIndex, int lastIndex, float duration)
    {
        var ip = Interpolator.Create(duration, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            EvaluateAll(newIndex, lastIndex, newIndex, ip.T);
            yield return null;
        }
    }

    /// <summary>Weight 1 to 0 over the duration, on the setting-menu clock.</summary>
    public IEnumerator ExitCoroutine(int newIndex, int lastIndex, float duration)
    {
        var ip = Interpolator.Create(duration, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            EvaluateAll(newIndex, lastIndex, lastIndex, ip.InvT);
            yield return null;
        }
    }
}

/// <summary>One hover effect of a restaurant's volume.</summary>
public abstract class AbstractMainMenuHoverVolumeItem : MonoBehaviour
{
    /// <param name="newIndex">the restaurant being reached</param>
    /// <param name="lastIndex">the one being left (-1 for none)</param>
    /// <param name="selfIndex">the index of the volume that owns the item</param>
    /// <param name="t">that volume's weight: 1 fully entered, 0 fully left</param>
    public abstract void Evaluate(int newIndex, int lastIndex, int selfIndex, float t);
}

/// <summary>Cross-fades to the restaurant's music when its volume is entered; music already playing is left alone.</summary>
public sealed class VolumeItemMusicChange : AbstractMainMenuHoverVolumeItem
{
    public string bgmName = "";
    public float fadeInOutTime = 1f;

    /// <summary>Whether a music of that name exists (tests replace it).</summary>
    public static Func<string, bool> MusicExists { get; set; } = name => KitchenSounds.Has(AudioManager.kBGMTemplateResPath, name);

    public override void Evaluate(int newIndex, int lastIndex, int selfIndex, float t)
    {
        if (newIndex != selfIndex || string.IsNullOrEmpty(bgmName))
            return;
        var audio = AudioManager.Instance;
        if (audio == null || audio.GetBgmName(0) == bgmName || !MusicExists(bgmName))
            return;
        audio.PlayBgm(bgmName, 0, fadeInOutTime);
    }
}

/// <summary>Grows and brightens a restaurant on the map as its volume is entered.</summary>
public sealed class VolumeItemFocus : AbstractMainMenuHoverVolumeItem
{
    public Transform? target;
    public CanvasGroup? group;
    public float leftScale = 0.86f;
    public float leftAlpha = 0.75f;

    public override void Evaluate(int newIndex, int lastIndex, int selfIndex, float t)
    {
        var w = MainMenuHoverController.MoveWeight(t);
        if (target != null)
        {
            var s = leftScale + (1f - leftScale) * w;
            target.localScale = new Vector3(s, s, 1f);
        }

        if (group != null)
            group.alpha = leftAlpha + (1f - leftAlpha) * w;
    }
}
