/*
 * Checks that the test assembly loads and its types resolve.
 */
namespace Zov.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void AssemblyLoads() => Assert.NotNull(typeof(Zov.Engine.Tests.SmokeTests).Assembly);
}
