/*
 * Shows that the test assembly loads and its types resolve.
 */
namespace Zov.Game.Tests;

public class SmokeTests : GameTest
{
    [Fact]
    public void AssemblyLoads() => Assert.NotNull(typeof(Zov.Game.Tests.SmokeTests).Assembly);
}
