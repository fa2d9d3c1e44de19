/*
 * Copies a reference rectangle's pivot, position and size onto this object every frame, with
 * offsets and a minimum size applied. Update passes the frame time to Sync, which computes the
 * targets and either sets them at once or eases toward them through Smooth. The NoFix edge offsets
 * go on last, outside the easing.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Ui;

/// <summary>Makes this object follow another layout rectangle's pivot, position and size, at once or smoothly.</summary>
public class RectTransformSyncer : MonoBehaviour
{
    public enum ELerpMode
    {
        X = 0,
        Y = 1,
        XY = 2,
    }

    public RectTransform? referenceTransform;
    public Vector3 positionOffset;
    public Vector2 sizeOffset;
    public Vector2 offsetMin_NoFix;
    public Vector2 offsetMax_NoFix;
    public Vector2 minSizeDelta_NoFix;
    public bool enableLerp;
    public float lerpSpeed = 27f;
    public float lerpMinThreshold = 4f;
    /// <summary>
    /// Chooses which size axes ease; the other axis jumps to its target, and position eases on all
    /// axes in every mode.
    /// </summary>
    public ELerpMode lerpMode = ELerpMode.X;
    public Vector3 mNewPosition;
    public Vector2 mSizeDelta;
    private RectTransform? mSelfRectTransform;

    public RectTransform SelfRectTransform => mSelfRectTransform ??= (RectTransform)transform;

    protected override void Update() => Sync(Time.deltaTime);

    /// <summary>One follow step with the given frame time.</summary>
    public void Sync(float deltaTime)
    {
        var reference = referenceTransform;
        if (!reference.IsAlive())
            return;
        var self = SelfRectTransform;
        self.pivot = reference!.pivot;
        mNewPosition = reference.localPosition + positionOffset;
        var size = reference.sizeDelta + sizeOffset;
        // The minimum holds per axis before the edge offsets: a minimum of 100 turns a width of 80
        // into 100.
        mSizeDelta = new Vector2(MathF.Max(minSizeDelta_NoFix.X, size.X), MathF.Max(minSizeDelta_NoFix.Y, size.Y));
        if (!enableLerp)
        {
            self.localPosition = mNewPosition;
            self.sizeDelta = mSizeDelta;
        }
        else
        {
            // Takes off the edge offsets added at the end of the previous step; otherwise they
            // would pile up each frame, since easing starts from the current rectangle.
            self.offsetMin -= offsetMin_NoFix;
            self.offsetMax -= offsetMax_NoFix;
            // At speed 27, a 1/60 s frame covers 45% of the remaining distance; frames of 1/27 s
            // or longer arrive at once.
            var k = Mathf.Clamp01(lerpSpeed * deltaTime);
            var p = self.localPosition;
            self.localPosition = p + (mNewPosition - p) * k;
            var s = self.sizeDelta;
            self.sizeDelta = lerpMode switch
            {
                ELerpMode.X => new Vector2(Smooth(s.X, mSizeDelta.X, k), mSizeDelta.Y),
                ELerpMode.Y => new Vector2(mSizeDelta.X, Smooth(s.Y, mSizeDelta.Y, k)),
                ELerpMode.XY => new Vector2(Smooth(s.X, mSizeDelta.X, k), Smooth(s.Y, mSizeDelta.Y, k)),
                _ => s,
            };
        }
        self.offsetMin += offsetMin_NoFix;
        self.offsetMax += offsetMax_NoFix;
    }

    private float Smooth(float current, float target, float k)
    {
        // Snaps once the rest is within the threshold: with k 0.45 and target 100, 94 becomes 96.7
        // and then 100.
        var result = current + (target - current) * k;
        return MathF.Abs(result - target) <= lerpMinThreshold ? target : result;
    }
}
