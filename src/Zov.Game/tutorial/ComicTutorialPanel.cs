using System.Collections;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Tutorial;

/// <summary>
/// The level-start comic: shows the current level's comic picture at its own size, pops it in
/// (scale and alpha 0 to 1) over 0.3 s, holds it 4 s, pops it out over 0.5 s, waits 1 s and
/// destroys itself, all on the setting-menu clock, which runs while the level is paused.
/// </summary>
[UiGroup(1)]
public class ComicTutorialPanel : PanelBase
{
    public const float kShowTime = 0.3f;
    public const float kHoldTime = 4f;
    public const float kFadeTime = 0.5f;
    public const float kEndWaitTime = 1f;
    public Image? comicImage;

    /// <summary>The arrow a comic places over a kitchen item; its pivot is the arrow's tip.</summary>
    public const string kArrowTemplate = "ComicTutorialArrow";
    public const string kArrowSprite = "UI/Tutorial/arrow";

    /// <summary>The panel's template "UI/ComicTutorialPanel".</summary>
    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(ComicTutorialPanel));
        var panel = root.AddComponent<ComicTutorialPanel>();
        var frame = UiBuilder.Node("Comic", root.transform, Vector2.Zero, new Vector2(600, 400));
        panel.rootCanvasGroup = UiBuilder.Group(frame);
        panel.comicImage = UiBuilder.Image(frame, null, Color.white);
        return root;
    }

    /// <summary>The arrow template "ComicTutorialArrow".</summary>
    internal static GameObject BuildArrow()
    {
        var go = new GameObject(kArrowTemplate, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        var sprite = UiArt.Find(kArrowSprite);
        if (sprite != null)
        {
            rt.pivot = sprite.pivot;
            rt.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
        }
        // Taps go through to the item under it.
        UiBuilder.Image(rt, sprite, Color.white);
        return go;
    }

    protected override void Awake()
    {
        base.Awake();
        var director = GameDirector.Instance;
        var level = director != null ? LevelDataTable.Get(director.CurrentLevelDataId) : null;
        if (comicImage != null && level != null && !string.IsNullOrEmpty(level.comicPath) && level.comicPath != "0")
        {
            comicImage.sprite = ResourceManager.Instance?.GetSprite(director!.CurrentWorldMapId, level.comicPath);
            if (comicImage.sprite != null)
                comicImage.SetNativeSize();
        }
        Apply(0f);
        StartCoroutine(Play());
    }

    private IEnumerator Play()
    {
        var show = Interpolator.Create(kShowTime, EZovTimeType.P2MenuSetting);
        while (show.IsContinue)
        {
            Apply(show.TeaseInOut);
            yield return null;
        }
        yield return CoroutineHelper.WaitForSecondsCoroutine(kHoldTime, EZovTimeType.P2MenuSetting, false);
        var fade = Interpolator.Create(kFadeTime, EZovTimeType.P2MenuSetting);
        while (fade.IsContinue)
        {
            Apply(fade.InvTeaseInOut);
            yield return null;
        }
        yield return CoroutineHelper.WaitForSecondsCoroutine(kEndWaitTime, EZovTimeType.P2MenuSetting, false);
        Destroy(gameObject);
    }

    private void Apply(float e)
    {
        if (rootCanvasGroup == null) return;
        e = Math.Clamp(e, 0f, 1f);
        rootCanvasGroup.alpha = e;
        rootCanvasGroup.transform.localScale = new Vector3(e, e, e);
    }
}
