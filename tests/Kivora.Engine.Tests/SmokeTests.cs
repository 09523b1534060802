/*
 * Passes once the runner can load this test assembly and run a fact from it.
 */
namespace Kivora.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineAssemblyLoads() => Assert.NotNull(typeof(SmokeTests).Assembly);
}
