/*
 * Plays the whole demo scene, notes which panel types become active, and checks the list and the
 * logged errors at the end.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.DevTools;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Ui;

public class PanelsDemoTests : UiTestBase
{
    /// <summary>
    /// Field initialisers run before the base constructor, so both fields record the state found
    /// before the test's own setup.
    /// </summary>
    private readonly Dictionary<string, string>? mLanguage = i18N.GetDictionary();
    private readonly bool mHadTables = PropTable.Source.Count > 0;

    public override void Dispose()
    {
        // The demo loads the language and the tables as start-up would; leave them as found.
        i18N.Initialize(mLanguage);
        // Tables that were loaded beforehand are kept.
        if (!mHadTables)
        {
            TableImporter.ClearAll();
        }

        base.Dispose();
    }

    [Fact]
    public void TheDemoRunsThroughEveryPanelWithoutErrors()
    {
        RegisterGame();
        SceneManager.LoadScene(PanelsDemo.kSceneName);
        var seen = new HashSet<string>();
        // Runs 1440 frames and looks after each one, so a panel that is open briefly is still
        // noted.
        for (var i = 0; i < 60 * 24; i++)
        {
            Host.Step();
            foreach (var panel in EngineObject.FindObjectsOfType<PanelBase>())
            {
                if (panel.isActiveAndEnabled)
                {
                    seen.Add(panel.GetType().Name);
                }
            }
        }

        // The named panels must be among those seen; others may appear too.
        Assert.Superset(new HashSet<string> { "ModalPanel", "RewardPanel2", "LoadingPanel", "Ferry2Panel", "AnnouncementPanel", "TipsPanel", "ColorFieldPanel", "LOGOPanel" }, seen);
        // Errors mentioning SFX are tolerated.
        Assert.DoesNotContain(Errors, e => !e.Contains("SFX"));
    }
}
