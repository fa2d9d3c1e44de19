using Zov.Engine;
using Zov.Game.Kitchen;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.DevTools;

/// <summary>
/// Developer scene "tutorial_demo": restaurant 101's level with a sample tutorial that puts one
/// station in the spotlight; only a tap on it passes, and that tap ends the step. Run it with a
/// throw-away data folder. The component starts the sample tutorial once the level has started.
/// </summary>
public sealed class TutorialDemo : MonoBehaviour
{
    public const string kSceneName = "tutorial_demo";
    public const int kTutorialId = 99001;
    public const string kTemplatePath = "Tutorials/Devtools/SpotlightDemo";

    internal static void Build(Scene scene)
    {
        KitchenScene.BuildDirect(scene);
        new GameObject("[TutorialDemo]").AddComponent<TutorialDemo>();
    }

    private bool mDone;

    protected override void Update()
    {
        if (mDone || !GameMechanism.Available || !GameMechanism.Instance!.GameIsStart)
            return;
        mDone = true;
        var panel = TutorialPanel.Instance;
        if (panel == null)
            return;
        var rows = new OrderedDictionary<string, TutorialTableData>(TutorialTable.Source, StringComparer.Ordinal);
        rows["99001"] = new TutorialTableData { ID = TutorialDemo.kTutorialId, tutorialPrefabPath = TutorialDemo.kTemplatePath };
        TutorialTable.Source = rows;
        if (GameDirector.Existing?.GuideIsMarked(TutorialDemo.kTutorialId) == true)
            GameStorage.Instance?.guideSaveIds.Value.Remove(TutorialDemo.kTutorialId);
        panel.TryPlayTutorial(TutorialDemo.kTutorialId);
    }
}
