using System.Collections;
using System.Numerics;
using Zov.Engine;

namespace Zov.Game.Core;

/// <summary>Stops all music at once when enabled.</summary>
public sealed class CloseCurrentBGM : MonoBehaviour
{
    protected override void OnEnable() => AudioManager.Instance?.CloseAllBgm(0f);
}

/// <summary>Plays an effect when enabled and, unless told otherwise, closes it when disabled.</summary>
public sealed class OnEnablePlaySFX : MonoBehaviour
{
    public string sfxKey = string.Empty;
    public bool is3D = true;
    public float range = 5f;
    public bool onDisableCloseSfx = true;
    public AudioSource? mAudioSource;

    protected override void OnEnable()
    {
        if (string.IsNullOrEmpty(sfxKey))
        {
            return;
        }

        mAudioSource = AudioManager.Instance?.PlaySfx(sfxKey, is3D ? transform.position : null);
        if (mAudioSource != null)
        {
            mAudioSource.minDistance = range;
        }
    }

    protected override void OnDisable()
    {
        if (!GameClocks.sIsEngineEditorExit && onDisableCloseSfx && mAudioSource.IsAlive())
        {
            AudioManager.Instance?.CloseSfx(mAudioSource);
        }
    }
}

/// <summary>Plays an effect again and again, with a random pause on the setting-menu clock.</summary>
public sealed class OnEnablePlaySFX_Loop : MonoBehaviour
{
    public string sfxKey = string.Empty;
    public bool is3D = true;
    public float range = 5f;
    public Vector2 delayRandomRange = new(1.5f, 2.5f);

    protected override void OnEnable() => StartCoroutine(Loop());

    private IEnumerator Loop()
    {
        while (true)
        {
            var source = AudioManager.Instance?.PlaySfx(sfxKey, is3D ? transform.position : null);

            // Nothing plays while the effects volume is 0 (or the key is unknown).
            if (source != null)
            {
                source.minDistance = range;
            }

            var wait = Zov.Engine.Random.Range(delayRandomRange.X, delayRandomRange.Y);
            yield return CoroutineHelper.WaitForSecondsCoroutine(wait, EZovTimeType.P2MenuSetting, false);
        }
    }
}

/// <summary>Plays a music at the moment its order names.</summary>
public sealed class PlayBGM : MonoBehaviour
{
    public EOrderType order = EOrderType.Awake;
    public string musicKey = string.Empty;
    public float tweenTime = 1f;
    public int trackID;

    public enum EOrderType
    {
        Awake = 0,
        OnEnable = 1,
        Start = 2,
    }

    protected override void Awake()
    {
        if (order == EOrderType.Awake)
        {
            Play();
        }
    }

    protected override void OnEnable()
    {
        if (order == EOrderType.OnEnable)
        {
            Play();
        }
    }

    protected override void Start()
    {
        if (order == EOrderType.Start)
        {
            Play();
        }
    }

    private void Play() => AudioManager.Instance?.PlayBgm(musicKey, trackID, tweenTime);
}
