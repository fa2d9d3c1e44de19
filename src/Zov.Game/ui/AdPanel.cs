/*
 * Shows a titled panel in place of an advertisement and mutes the background music while it
 * exists. A caller picks MotivationalAd or InsertScreen, which sets the title and schedules the
 * panel's destruction. Awake saves and zeroes the volume and OnDestroy writes it back, so closing
 * by timer and closing by key D restore the music the same way.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>The developer stand-in for an ad: silences the music until it goes (key D closes it).</summary>
[UiGroup(5)]
public class AdPanel : PanelBase
{
    public const string kMotivationalTitle = "激励广告";
    public const string kInsertScreenTitle = "插屏广告";

    public Text? titleText;
    private float mCacheBgmVolume;

    protected override void Awake()
    {
        base.Awake();
        var audio = AudioManager.Instance;
        if (audio != null)
        {
            // Read before the mute on the next line; in the other order the saved value would be 0
            // and OnDestroy would restore silence.
            mCacheBgmVolume = audio.BgmVolume;
            audio.BgmVolume = 0f;
        }
    }

    public void MotivationalAd()
    {
        SetTitle(kMotivationalTitle);
        Destroy(gameObject, 30f);
    }

    public void InsertScreen()
    {
        SetTitle(kInsertScreenTitle);
        // The delay is drawn anew on each call, between 30 and 60 seconds, unless key D destroys
        // the panel sooner.
        Destroy(gameObject, Zov.Engine.Random.Range(30f, 60f));
    }

    private void SetTitle(string title)
    {
        if (titleText != null)
        {
            titleText.text = title;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (Input.GetKeyDown(KeyCode.D))
        {
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var audio = AudioManager.Instance;
        if (audio != null)
        {
            audio.BgmVolume = mCacheBgmVolume;
        }
    }

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(AdPanel));
        var rt = (RectTransform)root.transform;
        UiBuilder.Image(rt, null, new Color(0.08f, 0.08f, 0.12f, 0.96f), raycast: true);
        var title = UiBuilder.Label("Title", rt, new Vector2(0f, 40f), new Vector2(640f, 100f), string.Empty, 60, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiBuilder.Label("Hint", rt, new Vector2(0f, -60f), new Vector2(640f, 50f), "D", 28, new Color(1f, 1f, 1f, 0.5f));
        var panel = root.AddComponent<AdPanel>();
        panel.titleText = title;
        return root;
    }
}
