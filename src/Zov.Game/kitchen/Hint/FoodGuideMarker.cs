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

    /// <summary>The marker art, generated once: a white-rimmed orange arrow pointing down.</summary>
    public static Sprite MarkerSprite()
    {
        if (sSprite.IsAlive() && sSprite!.texture.IsAlive())
            return sSprite;
        var loaded = Resources.Load<Sprite>(kSpritePath);
        if (loaded != null)
            return sSprite = loaded;
        const int w = 64, h = 80;
        var c = new PaintCanvas(w, h);
        var shaft = PaintCanvas.Box(32, 56, 10, 18, 6);
        // Triangle pointing down: tip (32, 8), top edge from (10, 40) to (54, 40).
        const float len = 38.83f;
        PaintCanvas.Sdf head = (x, y) => MathF.Max(
            MathF.Max((-32 * (x - 10) - 22 * (y - 40)) / len, (32 * (x - 54) - 22 * (y - 40)) / len), y - 40);
        var arrow = PaintCanvas.Union(shaft, head);
        c.Shadow((x, y) => arrow(x - 2, y + 3), new Vector4(0, 0, 0, 0.35f), 4f);
        c.FillOutlined(arrow, (x, y) => PaintCanvas.Mix(PaintCanvas.Rgb(0xFF7A1A), PaintCanvas.Rgb(0xFFC23D), y / h), new Vector4(1, 1, 1, 1), 4f);
        c.Fill(PaintCanvas.Box(29, 60, 3, 10, 3), new Vector4(1, 1, 1, 0.45f));
        sSprite = c.ToSprite(kSpritePath, 0.5f, 0f);
        return sSprite;
    }
}
