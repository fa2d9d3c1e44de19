using System.Reflection;

namespace Zov.Game.Tests;

public sealed class GameTestUseTests : GameTest
{
    // A test class outside the base would neither start from clean globals nor leave them clean.
    [Fact]
    public void EveryTestClassStartsFromTheOneBase()
    {
        var outside = typeof(GameTest).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && t.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Any(m => m.IsDefined(typeof(FactAttribute), true)))
            .Where(t => !typeof(GameTest).IsAssignableFrom(t))
            .Select(t => t.FullName)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(outside.Count == 0, "outside the base:\n" + string.Join("\n", outside));
    }
}
