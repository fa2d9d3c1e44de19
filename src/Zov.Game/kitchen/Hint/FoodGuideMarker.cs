using System.Numerics;
using Zov.Engine;

namespace Zov.Game;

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
    private SpriteRenderer? mRenderer;
    private GameplayZovItem? mTarget;

    public GameplayZovItem? Target => mTarget;

    public bool Visible => mRenderer.IsAlive() && mRenderer!.enabled;

    public static IFoodGuideUi Create()
    {
        var go = new GameObject("FoodGuideMarker");
        var marker = go.AddComponent<FoodGuideMarker>();
        marker.mRenderer = go.AddComponent<SpriteRenderer>();
        marker.mRenderer.sprite = MarkerSprite();
        marker.mRenderer.sortingOrder = kSortMarker;
        marker.mRenderer.enabled = false;
        return marker;
    }

    public void Show(GameplayZovItem item)
    {
        mTarget = item;
        if (mRenderer.IsAlive())
            mRenderer!.enabled = true;
        Follow();
    }

    public void Fade()
    {
        mTarget = null;
        if (mRenderer.IsAlive())
            mRenderer!.enabled = false;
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
        var p = mTarget!.transform.position;
        transform.position = new Vector3(p.X, p.Y + kHeightAbove + bob, p.Z);
    }

    /// <summary>The marker art: a white-rimmed orange arrow pointing down, its pivot at the tip.</summary>
    public static Sprite MarkerSprite()
    {
        if (sSprite.IsAlive() && sSprite!.texture.IsAlive())
            return sSprite;
        return sSprite = UiArt.Get(kSpritePath);
    }
}
