using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game;

/// <summary>Generated pieces of the inventory cells: the tick of a switched-on buff and the use animation.</summary>
public static class InventoryWidgetArt
{
    public const string kTickPath = "Art/Ui/inventory_tick";
    public const string kUseAnimState = "Use";

    private static Sprite? sTick;

    public static Sprite Tick
    {
        get
        {
            if (sTick.IsAlive() && sTick!.texture.IsAlive())
                return sTick;
            var loaded = Resources.Load<Sprite>(kTickPath);
            if (loaded != null)
                return sTick = loaded;
            const int s = 64;
            var c = new PaintCanvas(s, s);
            c.Shadow(PaintCanvas.Circle(32, 30, 26), new Vector4(0, 0, 0, 0.35f), 4f);
            c.FillOutlined(PaintCanvas.Circle(32, 33, 26), PaintCanvas.Rgb(0x4CB94F), new Vector4(1, 1, 1, 1), 4f);
            c.Fill(PaintCanvas.Union(PaintCanvas.Capsule(20, 34, 28, 24, 4.5f), PaintCanvas.Capsule(28, 24, 45, 43, 4.5f)), new Vector4(1, 1, 1, 1));
            return sTick = c.ToSprite(kTickPath);
        }
    }

    /// <summary>A short pop of the icon, played when a consumable is used.</summary>
    public static void AddUseAnimation(Animator animator, RectTransform icon)
    {
        var clip = new AnimationClip(kUseAnimState, 0.35f);
        var path = icon.name;
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.35f), new Keyframe(0.35f, 1f));
        clip.SetCurve(path, AnimatedProperty.LocalScaleX, curve);
        clip.SetCurve(path, AnimatedProperty.LocalScaleY, curve);
        var controller = new AnimatorController();
        controller.AddState("Idle");
        controller.AddState(kUseAnimState, clip);
        controller.defaultState = "Idle";
        animator.runtimeAnimatorController = controller;
    }
}
