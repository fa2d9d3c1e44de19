using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game;

/// <summary>
/// The overlay of a tutorial template. While the template lives it is the current one, and the
/// step sequencer reaches the input gate through it.
/// </summary>
public class TutorialUI : MonoBehaviour
{
    public static TutorialUI? CurrentTutorialUI { get; private set; }

    public Button? _skipButton;
    public Text? _skipText;

    private bool mInputEnable;
    private TutorialInputTypeFlag mInputType;

    /// <summary>Input may pass the overlay at all (set once the first step has started).</summary>
    public bool EnableInput => mInputEnable;

    /// <summary>The kinds of input the overlay lets through now.</summary>
    public TutorialInputTypeFlag InputType => mInputType;

    /// <summary>Gives a template root its overlay.</summary>
    public static TutorialUI AddTo(GameObject root) => root.GetComponent<TutorialUI>() ?? root.AddComponent<TutorialUI>();

    protected override void Awake()
    {
        CurrentTutorialUI = this;
        if (_skipButton != null)
            _skipButton.onClick.AddListener(OnSkipBtnClicked);
        if (_skipText != null)
            _skipText.text = PoEditSyncer.ToTrans("_(\"Skip\")");
    }

    public void SetInputEnable(bool enable) => mInputEnable = enable;

    public void SetInputType(TutorialInputTypeFlag kinds) => mInputType = kinds;

    /// <summary>Nothing passes until an action chooses a new target.</summary>
    public void ClearInput() => mInputType = TutorialInputTypeFlag.None;

    public void OnSkipBtnClicked()
    {
        if (TutorialPanel.Available)
            TutorialPanel.Instance?.SkipTutorial();
    }

    protected override void OnDestroy()
    {
        if (CurrentTutorialUI == this)
            CurrentTutorialUI = null;
    }
}
