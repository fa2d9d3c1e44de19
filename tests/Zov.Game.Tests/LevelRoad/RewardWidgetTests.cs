/*
 * Checks the reward for five wins on the level list, the token icon, the version overlay and the
 * text keys of the level screens. The reward tests set the stored win counter, open a list so that
 * its widget reads it, tap the button, then compare the counter, the buff inventory and the saved
 * preference. The text test opens the level screens together in one language and scans them all at
 * once.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Menus;
using Zov.Game.Ui;

namespace Zov.Game.Tests.LevelRoad;

/// <summary>The five-wins reward on the level list, the reward icon widget and the version overlay.</summary>
public sealed class RewardWidgetTests : LevelRoadTest
{
    private StatLevelNumGetRewardWidget Widget(LevelSelectPanel list) => list.GetComponentInChildren<StatLevelNumGetRewardWidget>()!;

    /// <summary>
    /// Adds up the stock of all five buffs, because a claim may grant any one of them and only the
    /// total can be foretold.
    /// </summary>
    private int Buffs() => new[] { 1001, 1002, 1003, 1004, 1005 }.Sum(Economy.GetInventoryCountContainAbsent);

    [Fact]
    public void BelowFiveWinsTheBarShowsProgressAndATapOnlyExplains()
    {
        Storage.clearLevelStatRewardCounter.Value = 3;
        var widget = Widget(OpenList());
        // The key says "Play" but its English text asks for wins, so the expected line is looked
        // up by key. With 3 wins, 5 - 3 = 2 are left and 3 / 5 = 0.6 of the bar is filled.
        Assert.Equal(string.Format(i18N._("Play {0} more times to receive rewards"), 2), widget.contentText!.text);
        Assert.Equal(0.6f, widget.rewardProgressImage!.fillAmount, 3);
        Assert.False(widget.canDrawRewardGo!.activeSelf);
        Assert.True(widget.cantDrawRewardGo!.activeSelf);
        var buffs = Buffs();
        widget.getRewardBtn!.onClick.Invoke();
        Assert.True(widget.descContentGo!.activeSelf);
        widget.getRewardBtn.onClick.Invoke();
        Assert.False(widget.descContentGo.activeSelf);
        Assert.Equal(buffs, Buffs());
        Assert.Equal(3, Storage.clearLevelStatRewardCounter.Value);
    }

    // The bar fills with wins only, and its line asks for wins, in the save and on screen.
    [Fact]
    public void TheBarAsksForWinsAndALostLevelLeavesItWhereItWas()
    {
        Storage.clearLevelStatRewardCounter.Value = 3;
        Storage.Save();
        // Opens a new list on each call, so the line is built from the counter as it stands then.
        string Line() => Widget(OpenList()).contentText!.text;

        Economy.ApplyLevelOutcome(new LevelOutcome(LevelLeaveResult.Fail, 0, 20, 0, [], 101, 105));
        // The default of -1 makes a missing preference fail instead of passing for a count.
        Assert.Equal(3, PlayerPrefs.GetInt("zov_clear_level_stat_reward_counter", -1));
        Assert.Equal("Win 2 more levels to receive the reward", Line());

        Economy.ApplyLevelOutcome(new LevelOutcome(LevelLeaveResult.Success, 1, 60, 0, [], 101, 105));
        Assert.Equal(4, PlayerPrefs.GetInt("zov_clear_level_stat_reward_counter", -1));
        Assert.Equal("Win 1 more level to receive the reward", Line());
    }

    [Fact]
    public void AtFiveWinsTheClaimGrantsExactlyOneBuffSavesAndStartsAgain()
    {
        Storage.clearLevelStatRewardCounter.Value = 5;
        var widget = Widget(OpenList());
        Assert.True(widget.canDrawRewardGo!.activeSelf);
        var buffs = Buffs();
        widget.getRewardBtn!.onClick.Invoke();
        Assert.Equal(buffs + 1, Buffs());
        Assert.Equal(0, Storage.clearLevelStatRewardCounter.Value);
        Assert.False(widget.canDrawRewardGo.activeSelf);
        // The test never saves by itself, so a stored 0 shows that the claim wrote the counter.
        Assert.Equal(0, PlayerPrefs.GetInt("zov_clear_level_stat_reward_counter", -1));
        widget.getRewardBtn.onClick.Invoke();
        Assert.Equal(buffs + 1, Buffs());
    }

    [Fact]
    public void TheTokenWidgetShowsTheIconOfItsKind()
    {
        var canvas = new GameObject("Canvas", typeof(Zov.Engine.UI.RectTransform));
        var widget = LevelRoadTemplates.BuildTokenRewardWidget(canvas.transform, System.Numerics.Vector2.Zero);
        widget.Initialize(2, 50);
        Assert.Equal("50", widget.numText!.text);
        // Kind 2 lights index 1, as kinds count from one. Listing every active index also catches
        // a second icon left on.
        Assert.Equal([1], widget.tokenModes.Select((g, i) => (g, i)).Where(p => p.g!.activeSelf).Select(p => p.i).ToArray());
    }

    [Fact]
    public void TheVersionOverlayIsUpFromTheStartAndItsColourSwingsBackAndForth()
    {
        var overlay = Find<VersionPanel>();
        Assert.NotNull(overlay);
        Assert.NotNull(Find<WatermarkPanel>());
        // The expected string follows the connection state found at start, so the check holds
        // online and offline; the flag is then turned off to force the other branch.
        var expected = ResourceManager.Instance!.IsCdnServerConnectable ? ResourceManager.Instance.NetworkVersion : Version.UserVersion;
        Assert.Equal(expected, VersionPanel.VersionString());
        ResourceManager.Instance.IsCdnServerConnectable = false;
        Assert.Equal(Version.UserVersion, VersionPanel.VersionString());
        // The phase rises from 0 to 1 in 1 / 1.2, about 0.83, and is back at 0 after twice that,
        // about 1.67.
        Assert.Equal(0f, VersionCodeFx.Phase(0f), 4);
        Assert.Equal(1f, VersionCodeFx.Phase(1f / 1.2f), 4);
        Assert.Equal(0f, VersionCodeFx.Phase(2f / 1.2f), 3);
    }
}

/// <summary>Every text of the level screens has its key in each language.</summary>
public sealed class LevelRoadTextTests : LevelRoadTest
{
    [Theory]
    [InlineData("en_US")]
    [InlineData("zh_CN")]
    [InlineData("ru")]
    public void TheLevelScreensFindAllTheirKeys(string language)
    {
        i18N.LoadLanguage(language);
        try
        {
            var list = OpenList();
            OpenPrepare(list, 0);
            OpenResult(104, true, 2, 10, 1);
            OpenResult(104, false, 0, 10, 1);
            Step(0.2f);
            // Includes inactive texts, so captions hidden in the present state are checked too. A
            // missing key shows as "ERROR", and finding "Level 1" proves that the scan reached
            // real screens.
            var texts = UiManager.Instance!.GetComponentsInChildren<Zov.Engine.UI.Text>(true).Select(t => t.text).ToList();
            Assert.Contains(texts, t => t == string.Format(i18N._("Level {0}"), "1"));
            Assert.DoesNotContain("ERROR", texts);
        }
        finally
        {
            i18N.LoadLanguage("en_US");
        }
    }
}
