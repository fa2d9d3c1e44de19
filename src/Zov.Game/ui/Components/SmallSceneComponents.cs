using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Ui;

/// <summary>A car on the main-menu map: drives from p0 to p1 in the first part of each cycle, waits, and pulses in scale. Engine time.</summary>
public class MainMenuCarMove : MonoBehaviour
{
    public Transform? p0;
    public Transform? p1;
    public float birthOffset;
    public float timeScale = 1f;
    public float restTimeMultiple = 2f;
    public AnimationCurve fadeCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public Graphic? target;
    public AnimationCurve scaleTechnoCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float scaleTechnoTimeScale = 1.2f;
    public Vector3 scaleTechno = new(1.1f, 0.9f, 1f);

    protected override void Update() => Apply(Time.time);

    /// <summary>Places the car for engine time <paramref name="time"/>; returns the drive's progress t.</summary>
    public float Apply(float time)
    {
        var u = birthOffset + time * timeScale;
        var f = u - MathF.Floor(u);
        var t = Math.Min(restTimeMultiple * Mathf.Clamp01(f), 1f);
        if (p0 != null && p1 != null)
            transform.position = Vector3.Lerp(p0.position, p1.position, t);
        if (target != null)
            target.color = new Color(1f, 1f, 1f, fadeCurve.Evaluate(t));
        var s = u * scaleTechnoTimeScale;
        var p = 1f - MathF.Abs(Mod(s, 2f) - 1f);
        var k = Mathf.Clamp01(scaleTechnoCurve.Evaluate(p));
        transform.localScale = Vector3.Lerp(Vector3.One, scaleTechno, k);
        return t;
    }

    private static float Mod(float a, float m) => a - m * MathF.Floor(a / m);
}

/// <summary>Destroys its object <see cref="delaySec"/> seconds of engine time after each enabling.</summary>
public class DelayDestroy : MonoBehaviour
{
    public float delaySec;

    protected override void OnEnable() => Destroy(gameObject, delaySec);
}

/// <summary>Turns its object about its own axes at <see cref="speed"/> degrees per second of engine time.</summary>
public class InfinityRotate : MonoBehaviour
{
    public Vector3 speed = new(0f, 0f, 30f);

    protected override void Update() => Turn(Time.deltaTime);

    public void Turn(float deltaTime)
    {
        var step = speed * deltaTime * Mathf.Deg2Rad;
        transform.localRotation *= Quaternion.CreateFromYawPitchRoll(step.Y, step.X, step.Z);
    }
}

/// <summary>Films the gift box into a 512 x 512 render texture shown by an interface raw image.</summary>
public class AndroidGiftBoxRt : MonoBehaviour
{
    public const int kSize = 512;

    public RawImage? rawImage;
    public Camera? targerCamera;
    public RenderTexture? mRt;

    protected override void Awake()
    {
        mRt = new RenderTexture(kSize, kSize) { name = "AndroidGiftBoxRt" };
        if (rawImage != null)
            rawImage.texture = mRt;
        if (targerCamera != null)
            targerCamera.targetTexture = mRt;
    }

    protected override void OnDestroy()
    {
        if (targerCamera.IsAlive() && ReferenceEquals(targerCamera!.targetTexture, mRt))
            targerCamera.targetTexture = null;
        if (mRt != null)
        {
            mRt.Release();
            Destroy(mRt);
            mRt = null;
        }
    }
}

/// <summary>A note for the scene's authors; it does nothing in the game.</summary>
public class Annotation : MonoBehaviour
{
    public string content = "";
    public bool isEditState;

    public void Edit() => isEditState = true;
}
