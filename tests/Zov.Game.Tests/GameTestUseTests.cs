/*
 * Guards the isolation that the other tests rely on. One test searches the assembly for test
 * classes that do not derive from GameTest; the other changes a range of globals, calls
 * ResetGlobals and checks that each is back at its start. When game code gains a new global, it
 * belongs in ResetGlobals and can be probed here in the same way.
 */
using System.Reflection;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests;

public sealed class GameTestUseTests : GameTest
{
    // A test class outside the base would neither start from clean globals nor leave them clean.
    [Fact]
    public void EveryTestClassStartsFromTheOneBase()
    {
        // TheoryAttribute derives from FactAttribute, so this lookup finds both kinds of test.
        // Abstract bases are left out, as they are never run themselves.
        var outside = typeof(GameTest).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && t.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Any(m => m.IsDefined(typeof(FactAttribute), true)))
            .Where(t => !typeof(GameTest).IsAssignableFrom(t))
            .Select(t => t.FullName)
            .Order(StringComparer.Ordinal)
            .ToList();
        // The message lists the offending classes by name, sorted so that the output is stable.
        Assert.True(outside.Count == 0, "outside the base:\n" + string.Join("\n", outside));
    }

    // What one test leaves behind in the game's globals is gone for the next.
    [Fact]
    public void TheResetLeavesNoGlobalDirty()
    {
        var heard = 0;
        MessageManager.Instance.Subscribe("probe", _ => heard++);
        // The old instances are kept so that the reset can be shown to create new ones.
        var economy = GameBusinessDirector.Instance;
        var quests = DailyQuestManager.Instance;
        // A fixed past year makes a clock that was not reset easy to tell from the real one.
        GameStorage.Now = () => new DateTime(2001, 1, 1);
        GameBusinessDirector.Now = () => new DateTime(2001, 1, 1);
        TableImporter.RefreshTableData(["Level"], ["""{"1":{"Level":1,"NeedExp":5}}"""]);
        // Proves that the row was really loaded; without this the null check after the reset could
        // pass for no reason.
        Assert.NotNull(LevelTable.Get(1));
        i18N.Initialize(new() { ["Tips"] = "Hint" });
        KitchenHooks.CustomerFreq = 2f;
        KitchenHooks.ReturnToMenuWithoutResultScreen = false;
        KitchenHooks.BackToMainMenuHandler = () => { };

        ResetGlobals();

        // Sent through the instance obtained after the reset, so a surviving subscription would
        // raise the counter.
        MessageManager.Instance.Dispatch("probe", null);
        Assert.Equal(0, heard);
        Assert.NotSame(economy, GameBusinessDirector.Instance);
        Assert.NotSame(quests, DailyQuestManager.Instance);
        Assert.NotEqual(2001, GameStorage.Now().Year);
        Assert.NotEqual(2001, GameBusinessDirector.Now().Year);
        Assert.Null(LevelTable.Get(1));
        Assert.Null(i18N.GetDictionary());
        // ResetGlobals does not assign CustomerFreq itself; it has to come back to 1 through one
        // of the calls made there.
        Assert.Equal((1f, true), (KitchenHooks.CustomerFreq, KitchenHooks.ReturnToMenuWithoutResultScreen));
        Assert.Null(KitchenHooks.BackToMainMenuHandler);
    }
}
