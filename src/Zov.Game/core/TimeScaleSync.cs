using Zov.Engine;

namespace Zov.Game.Core;

/// <summary>Makes an animator follow the game clock's dilation.</summary>
public sealed class AnimatorTimeScaleSync : MonoBehaviour
{
    public Animator? animator;

    protected override void Update()
    {
        if (animator != null)
        {
            animator.speed = ZovTime.GameTimeDilation;
        }
    }
}

/// <summary>Makes a skeletal animation graphic follow the game clock's dilation.</summary>
public sealed class SkeletalTimeScaleSync : MonoBehaviour
{
    public SkeletonGraphic? skeletonGraphic;

    protected override void Update()
    {
        if (skeletonGraphic != null)
        {
            skeletonGraphic.timeScale = ZovTime.GameTimeDilation;
        }
    }
}
