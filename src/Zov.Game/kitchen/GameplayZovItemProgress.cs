using System.Numerics;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Kitchen;

/// <summary>
/// The progress display of one machine slot: a fill that grows with the production, turning into
/// a pulsing burn warning while food overcooks.
/// </summary>
public sealed class GameplayZovItemProgress : MonoBehaviour
{
    public Gradient? progressHudOvercookGradient;

    /// <summary>Alpha of the whole display (fades in over the first 20 % of the progress).</summary>
    public float Alpha { get; private set; }

    public float Fill { get; private set; }

    public bool FillVisible { get; private set; }

    public bool OvercookVisible { get; private set; }

    public float OvercookFill { get; private set; }

    public Color OvercookColor { get; private set; } = Color.white;

    public float Scale { get; private set; } = 1f;

    /// <summary>Bumped on every change, so a view redraws only when needed.</summary>
    public int Version { get; private set; }

    public void Tick(float t01, bool isOvercook)
    {
        Alpha = Math.Min(t01, 0.2f) / 0.2f;
        if (!isOvercook)
        {
            Fill = t01;
            FillVisible = true;
            OvercookVisible = false;
            OvercookFill = 0;
            Scale = 1f;
        }
        else
        {
            Fill = 0;
            FillVisible = false;
            OvercookVisible = true;
            OvercookFill = t01;
            OvercookColor = progressHudOvercookGradient?.Evaluate(t01) ?? Color.Lerp(new Color(1f, 0.75f, 0.2f, 1f), new Color(0.9f, 0.1f, 0.05f, 1f), t01);
            var p = Math.Clamp(MathF.Sin(3 * ZovTime.GameTime) * 0.5f + 0.5f, 0f, 1f);
            Scale = 1 + 0.2f * p * Math.Clamp(t01, 0f, 1f);
        }
        transform.localScale = new Vector3(Scale, Scale, 1);
        Version++;
    }

    /// <summary>Back to an idle display: progress 0, not burning.</summary>
    public void ResetHud() => Tick(0, false);
}

/// <summary>The floating cost text of a discard: rises, stretches and goes after its lifetime.</summary>
public sealed class DropGoldTip : MonoBehaviour
{
    public const string kResourcePath = "DropGoldTip";

    public float lifetime = 3f;
    public AnimationCurve? moveCurve;
    public AnimationCurve? scaleCurve;
    public AnimationCurve? scaleYCurve;
    public string text = "";

    private float mStartHeight;
    private float mElapsed;

    /// <summary>Creates the tip under the root of <paramref name="at"/>, at its position and rotation.</summary>
    internal static DropGoldTip? Spawn(Transform at, int cost)
    {
        var root = at;
        while (root.parent != null)
            root = root.parent;
        var go = Utilities.ResourceInstantiate(kResourcePath, root, true) ?? KitchenArt.CreateDropGoldTip();
        go.transform.SetParent(root, true);
        go.transform.position = at.position;
        go.transform.rotation = at.rotation;
        var tip = go.GetComponent<DropGoldTip>() ?? go.AddComponent<DropGoldTip>();
        tip.Initialize(cost);
        return tip;
    }

    public void Initialize(int costNum) => text = string.Format("-{0}", costNum);

    protected override void Start()
    {
        EngineObject.Destroy(gameObject, lifetime);
        mStartHeight = transform.localPosition.Y;
    }

    protected override void Update()
    {
        var s = scaleCurve?.Evaluate(mElapsed) ?? 1f;
        var y = scaleYCurve?.Evaluate(mElapsed) ?? 0f;
        transform.localScale = new Vector3(s, s + y, s);
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, mStartHeight + (moveCurve?.Evaluate(mElapsed) ?? mElapsed * 0.4f), p.Z);
        mElapsed += Time.deltaTime;
    }
}

/// <summary>A filled bar: a left-anchored child scaled by the fill amount and tinted.</summary>
public sealed class KitchenFillBar : MonoBehaviour
{
    public Transform? fill;
    public SpriteRenderer? fillRenderer;

    private float mFillAmount = 1f;
    private Color mColor = Color.white;

    public float fillAmount
    {
        get => mFillAmount;
        set
        {
            mFillAmount = Math.Clamp(value, 0f, 1f);
            if (fill != null)
                fill.localScale = new Vector3(mFillAmount, 1, 1);
        }
    }

    public Color color
    {
        get => mColor;
        set
        {
            mColor = value;
            if (fillRenderer != null)
                fillRenderer.color = value;
        }
    }
}
