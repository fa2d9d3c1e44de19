using System.Globalization;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Tutorial;

/// <summary>
/// Plays one chain of tutorials: builds a row's template under the scheduler, starts its flow
/// once the flow is active, and when the flow ends destroys the template and goes on with the
/// row's next tutorial, or reports the end of the chain.
/// </summary>
public sealed class TutorialPlayer
{
    private const string kLogTag = "[TutorialPlayer]";

    private readonly Func<Transform?> mParent;
    private Action? _onEnd;
    private TutorialFlowControl? _tutorialFlowControl;
    private GameObject? _currentTutorialObject;
    private Action<TutorialFlowControl>? mActivation;

    public TutorialPlayer(Func<Transform?> parent) => mParent = parent;

    public TutorialFlowControl? FlowControl => _tutorialFlowControl;

    /// <summary>The template of the tutorial being played; null between tutorials.</summary>
    public GameObject? CurrentTutorialObject => _currentTutorialObject;

    /// <summary>Whether a template of the current (or last) chain was built: false when its first row could not play.</summary>
    public bool ChainPlayed { get; private set; }

    /// <summary>Plays the chain that starts at tutorialId; onAllTutorialEnd runs once when it is over.</summary>
    public void Play(int tutorialId, Action onAllTutorialEnd)
    {
        ChainPlayed = false;
        PlayRow(tutorialId, onAllTutorialEnd);
    }

    // A row without a row or a template ends the chain at once; that is a fault of the content.
    private void PlayRow(int tutorialId, Action onAllTutorialEnd)
    {
        var row = TutorialTable.Get(tutorialId);
        if (row == null)
        {
            TutorialPanel.LogError(kLogTag, ":Invalid tutorialId:" + tutorialId.ToString(CultureInfo.InvariantCulture));
            onAllTutorialEnd();
            return;
        }
        var id = tutorialId.ToString(CultureInfo.InvariantCulture);
        _onEnd = () =>
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kLogTag, "End:TutorialId=" + row.ID.ToString(CultureInfo.InvariantCulture));
            if (row.nextTutorial > 0)
                PlayRow(row.nextTutorial, onAllTutorialEnd);
            else
                onAllTutorialEnd();
        };
        Unsubscribe();
        mActivation = flow =>
        {
            // Only the flow of the template this player made (another run's flow is not ours).
            if (_currentTutorialObject == null || flow.gameObject != _currentTutorialObject)
                return;
            flow.Name = "tutorialFlowControl:" + id;
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kLogTag, flow.Name + ", Start");
            Unsubscribe();
            _tutorialFlowControl = flow;
            flow.OnEnd += OnTutorialEnd;
            flow.StartTutorial();
        };
        TutorialFlowControl.OnFlowActivated += mActivation;
        _currentTutorialObject = TutorialTemplates.Instantiate(row.tutorialPrefabPath, mParent(), out var error);
        if (_currentTutorialObject == null)
        {
            Unsubscribe();
            _onEnd = null;
            TutorialPanel.LogError(kLogTag, ":No Tutorial Prefab, tutorialId:" + id + ", prefab path:" + row.tutorialPrefabPath
                + (error != null && error != "no template" ? " (" + error + ")" : ""));
            onAllTutorialEnd();
            return;
        }
        ChainPlayed = true;
    }

    /// <summary>Skips the tutorial being played (its finish actions run, then the chain goes on).</summary>
    public void Skip(int tutorialId)
    {
        if (_tutorialFlowControl.IsAlive() && _currentTutorialObject.IsAlive())
            _tutorialFlowControl!.SkipTutorial();
    }

    public void OnTutorialEnd()
    {
        var instance = _currentTutorialObject;
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kLogTag, (instance.IsAlive() ? instance!.name : "") + ", DestroyImmediate");
        _currentTutorialObject = null;
        if (instance.IsAlive())
            EngineObject.DestroyImmediate(instance!);
        var onEnd = _onEnd;
        _onEnd = null;
        onEnd?.Invoke();
    }

    private void Unsubscribe()
    {
        if (mActivation != null)
            TutorialFlowControl.OnFlowActivated -= mActivation;
        mActivation = null;
    }
}
