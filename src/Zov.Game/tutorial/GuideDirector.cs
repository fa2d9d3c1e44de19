namespace Zov.Game;

/// <summary>What remains of the older guide layer: it never starts a guide.</summary>
public sealed class GuideDirector : Singleton<GuideDirector>
{
    private readonly int mCurrentId = 0;

    private GuideDirector()
    {
    }

    public Action? onSkipGuide;

    /// <summary>Raised when the legacy guide's current guide changes.</summary>
    public event Action? onGuideChanged;

    public int CurrentId => mCurrentId;

    public bool GuideIsRuning => false;

    public void Initialize(object? tutorialPanel)
    {
    }

    public void StartGuide(int id, Action? onFinished)
    {
    }

    /// <summary>Advances the stored guide panel; none is ever stored, so nothing happens.</summary>
    public void ExecuteNext()
    {
    }

    internal void RaiseGuideChanged() => onGuideChanged?.Invoke();
}
