using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Kitchen;

/// <summary>
/// The hint's own marker: a bobbing arrow over the item to tap, used until a finger view is
/// installed through <see cref="FoodGuideController.FoodGuideUiFactory"/>.
/// </summary>
public sealed class FoodGuideMarker : MonoBehaviour, IFoodGuideUi
{
    public const string kSpritePath = "Art/Hint/guide_marker";
    public const int kSortMarker = 80;
    private const float kHeightAbove = 0.75f;
    private const float kBobAmplitude = 0.12f;
    private const float kBobSpeed = 6f;

    private static Sprite? sSprite;
    private const float kStagePixelsToWorld = 0.01f;
    private const float kGap = 0.04f;
    private Image? mImage;
    private GameplayZovItem? mTarget;

    public GameplayZovItem? Target => mTarget;

    public bool Visible => mImage.IsAlive() && mImage!.enabled;

    /// <summary>Where the arrow's tip is, without its bob: just over the top of the target's tap area.</summary>
    public Vector3 TipPosition { get; private set; }

    public static IFoodGuideUi Create()
    {
        // Its own world canvas, drawn after the kitchen's items (a downloaded restaurant's are interface
        // images on a world canvas too), so the arrow is never hidden behind a machine.
        var go = new GameObject("FoodGuideMarker");
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.sortingOrder = kSortMarker;
        go.transform.localScale = new Vector3(kStagePixelsToWorld, kStagePixelsToWorld, 1);
        var marker = go.AddComponent<FoodGuideMarker>();
        var arrow = new GameObject("arrow", typeof(RectTransform));
        arrow.transform.SetParent(go.transform, false);
        var image = arrow.AddComponent<Image>();
        var sprite = MarkerSprite();
        image.sprite = sprite;
        image.raycastTarget = false;
        var rt = (RectTransform)arrow.transform;
        rt.pivot = sprite.pivot;
        rt.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height) * (100f / sprite.pixelsPerUnit);
        rt.anchoredPosition = Vector2.Zero;
        marker.mImage = image;
        image.enabled = false;
        return marker;
    }

    public void Show(GameplayZovItem item)
    {
        mTarget = item;
        if (mImage.IsAlive())
            mImage!.enabled = true;
        Follow();
    }

    public void Fade()
    {
        mTarget = null;
        if (mImage.IsAlive())
            mImage!.enabled = false;
    }

    public void DestroyPanel()
    {
        if (this.IsAlive())
            Destroy(gameObject);
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (!mTarget.IsAlive())
            return;
        // Bobs on the setting-menu clock, so it keeps moving whatever the level's clocks do.
        var bob = MathF.Abs(MathF.Sin(ZovTime.GameSettingMenuTime * kBobSpeed)) * kBobAmplitude;
        var target = mTarget!.transform;
        var area = mTarget.GetComponent<KitchenHitArea>();
        var p = target.position;
        if (area != null)
        {
            var top = target.TransformPoint(new Vector3(area.offset.X, area.offset.Y + area.size.Y / 2, 0));
            TipPosition = new Vector3(top.X, top.Y + kGap, p.Z);
        }
        else
        {
            TipPosition = new Vector3(p.X, p.Y + kHeightAbove, p.Z);
        }
        transform.position = TipPosition + new Vector3(0, bob, 0);
    }

    /// <summary>The marker art: a white-rimmed orange arrow pointing down, its pivot at the tip.</summary>
    public static Sprite MarkerSprite()
    {
        if (sSprite.IsAlive() && sSprite!.texture.IsAlive())
            return sSprite;
        return sSprite = UiArt.Get(kSpritePath);
    }
}
