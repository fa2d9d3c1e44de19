using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game;

/// <summary>The overlay of the older guide layer (nothing opens one any more).</summary>
public interface IGuidePanel
{
    void Show(int hashCode, bool clickToContinue, bool fullscreenObstacle,
        GuideBinding bind1, GuideBinding bind2, GuideBinding bind3, string content, int userData, Action<int>? onNext);

    void Refresh(int hashCode, bool clickToContinue, bool fullscreenObstacle,
        GuideBinding bind1, GuideBinding bind2, GuideBinding bind3, string content, int userData, Action<int>? onNext);

    void ConfigSkip(bool showSkipBtn, Action? onClickSkipBtn);

    void Fade();

    void Next();
}

/// <summary>One binding of a guide overlay: the item template and the object it follows.</summary>
public readonly record struct GuideBinding(Zov.Engine.GameObject? ItemTemplate, bool Is3D, Zov.Engine.Transform? Bound, System.Numerics.Vector3 Offset);

/// <summary>What remains of the older guide layer: it answers the game's guide queries and never runs a guide.</summary>
public sealed class GuideDirector : Singleton<GuideDirector>
{
    private IGuidePanel? mGuidePanel;
#pragma warning disable CS0169, CS0649 // the layer's handles; nothing sets them
    private Action? mOnFinishedCallback;
    private TimeAgent.TimeDilationHandler? mTimeGameDilationHandler;
    private TimeAgent.TimeDilationHandler? mTimeGameMechanismDilationHandler;
    private TimeAgent.TimeDilationHandler? mTimeMenuDilationHandler;
    private TimeAgent.TimeDilationHandler? mTimeGameSettingMenuDilationHandler;
    private readonly int mCurrentId;
#pragma warning restore CS0169, CS0649

    private GuideDirector()
    {
    }

    /// <summary>Written by the director's guide gate; never run.</summary>
    public Action? onSkipGuide;

    /// <summary>Raised when the current guide changes (it never does).</summary>
    public event Action? onGuideChanged;

    public int CurrentId => mCurrentId;

    public bool GuideIsRuning => mCurrentId != 0;

    /// <summary>Does nothing; evaluating its argument is what makes the tutorial scheduler at start-up.</summary>
    public void Initialize(PanelBase? tutorialPanel)
    {
    }

    public void Initialize(IGuidePanel guidePanel) => mGuidePanel = guidePanel;

    public void StartGuide(int id, Action? onFinished)
    {
    }

    /// <summary>Advances the stored guide panel (none is stored in a running game).</summary>
    public void ExecuteNext() => mGuidePanel?.Next();

    public void ProcessSkip()
    {
    }

    public void OnGuidePanelFinished(int userData)
    {
    }

    internal void RaiseGuideChanged() => onGuideChanged?.Invoke();
}
