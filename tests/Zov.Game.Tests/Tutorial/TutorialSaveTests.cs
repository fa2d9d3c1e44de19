/*
 * Plays a one-step tutorial to its end in a booted game, then relaunches and checks that the
 * finished mark is still there and blocks a second play. The template and the static tutorial
 * table are set before play, the table is set again after the relaunch, and the finally block
 * clears both.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Tests.Director;
using Zov.Game.Tutorial;

namespace Zov.Game.Tests.Tutorial;

/// <summary>The record of finished tutorials in the real save.</summary>
public class TutorialSaveTests : DirectorTest
{
    [Fact]
    public void AFinishedTutorialIsSavedAndStaysDoneAfterARelaunch()
    {
        BootAndSettle();
        var trigger = new HandTrigger();
        TutorialTemplates.Register("Test/Saved", () =>
        {
            var go = new GameObject("saved", typeof(Zov.Engine.UI.RectTransform));
            go.AddComponent<TutorialFlowControl>()._tutorialSteps = [new TutorialStep { _endStepTrigger = trigger }];
            return go;
        });
        try
        {
            TutorialTable.Source = new OrderedDictionary<string, TutorialTableData>(StringComparer.Ordinal)
            {
                ["9001"] = new() { ID = 9001, tutorialPrefabPath = "Test/Saved" },
            };
            var panel = TutorialPanel.Instance!;
            Assert.True(panel.TryPlayTutorial(9001));
            Host.Step(2);
            // Starting a tutorial leaves no mark; the mark shows up once the step's end trigger
            // has fired and the host has stepped.
            Assert.False(Director.GuideIsMarked(9001));
            trigger.Fire!();
            Host.Step(2);
            Assert.True(Director.GuideIsMarked(9001));

            Relaunch();
            BootAndSettle();
            Assert.True(Director.GuideIsMarked(9001));
            TutorialTable.Source = new OrderedDictionary<string, TutorialTableData>(StringComparer.Ordinal)
            {
                ["9001"] = new() { ID = 9001, tutorialPrefabPath = "Test/Saved" },
            };
            // The table holds row 9001 again and its template is still registered, so this refusal
            // comes from the saved mark.
            Assert.False(TutorialPanel.Instance!.TryPlayTutorial(9001));
        }
        finally
        {
            TutorialTemplates.Unregister("Test/Saved");
            TutorialTable.Source = new OrderedDictionary<string, TutorialTableData>(StringComparer.Ordinal);
        }
    }
}
