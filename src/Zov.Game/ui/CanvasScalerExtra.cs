using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Ui;

/// <summary>Makes the canvas scaler match height on wide screens and width otherwise.</summary>
public class CanvasScalerExtra : MonoBehaviour
{
    public const float kWideRatio = 1.65f;

    public CanvasScaler? canvasScaler;

    public static float MatchFor(float width, float height) => width / height > kWideRatio ? 1f : 0f;

    protected override void Awake()
    {
        base.Awake();
        if (canvasScaler != null && Screen.height > 0)
        {
            canvasScaler.matchWidthOrHeight = MatchFor(Screen.width, Screen.height);
        }
    }
}
