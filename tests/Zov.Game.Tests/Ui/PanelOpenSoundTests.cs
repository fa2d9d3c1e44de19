/*
 * Opens panels by name in group 3 and counts the sound names that AudioManager is asked for,
 * expecting the opening sound once and its clip to load.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Tests.LevelRoad;
using Zov.Game.Core;
using Zov.Game.Menus;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Ui;

/// <summary>Panels a player opens sound as they open.</summary>
public sealed class PanelOpenSoundTests : LevelRoadTest
{
    private readonly List<string> mAsked = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so each starts with its own list.
    /// </summary>
    public PanelOpenSoundTests() => AudioManager.Instance!.SoundRequested += mAsked.Add;

    public static TheoryData<string> Panels() => new() { nameof(SettingPanel), nameof(LevelSelectPanel), nameof(ModalPanel), nameof(MallPanel) };

    [Theory]
    [MemberData(nameof(Panels))]
    public void OpeningAPanelAsksForTheOpeningSoundOnce(string panelName)
    {
        // Lets the start-up sounds pass, then drops them, so the count covers this panel alone.
        Step(0.2f);
        mAsked.Clear();
        var panel = UiManager.Instance!.InstantiatePanel<PanelBase>(UiManager.Instance.GetUiGroupTransform(3), panelName);
        Assert.NotNull(panel);
        Host.Step();
        Assert.Equal(1, mAsked.Count(n => n == SoundNames.kPanelOpen));
        Assert.True(Resources.Load<AudioClip>(AudioManager.kSfxTemplateResPath + "/" + SoundNames.kPanelOpen) != null);
    }
}
