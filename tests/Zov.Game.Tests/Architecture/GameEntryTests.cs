/*
 * Compares, for the assembly of each given type, the entry classes found by reflection with those
 * its attributes name. Both directions must match.
 */
using System.Reflection;
using Zov.Engine;

namespace Zov.Game.Tests.Architecture;

/// <summary>The program finds entries only where their assembly names them: a class left unnamed never registers.</summary>
public class GameEntryTests : GameTest
{
    [Theory]
    [InlineData(typeof(IGameEntry), true)]
    [InlineData(typeof(GameDirector), true)]
    [InlineData(typeof(Zov.Game.Sdk.MavoServiceLayer), true)]
    [InlineData(typeof(Zov.Game.DevTools.DeveloperRun), false)]
    [InlineData(typeof(Zov.App.Program), true)]
    public void EveryEntryClassIsNamedByItsAssemblyAndEveryNameIsAnEntry(Type inAssembly, bool hasEntries)
    {
        var asm = inAssembly.Assembly;
        // Only exported, concrete classes with a public parameterless constructor count as
        // entries.
        var classes = asm.GetExportedTypes()
            .Where(t => !t.IsAbstract && typeof(IGameEntry).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => t.FullName)
            .Order(StringComparer.Ordinal)
            .ToList();
        var named = asm.GetCustomAttributes<GameEntryAttribute>()
            .Select(a => a.EntryType)
            .ToList();
        Assert.All(named, t => Assert.Same(asm, t.Assembly));
        // Comparing sorted lists, not sets, makes a class named twice fail as well.
        Assert.Equal(classes, named.Select(t => t.FullName).Order(StringComparer.Ordinal).ToList());
        // This stops two empty lists from passing where entries are expected.
        Assert.Equal(hasEntries, classes.Count > 0);
    }
}
