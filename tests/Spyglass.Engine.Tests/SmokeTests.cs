/*
 * Passes whenever the test project compiles and the runner starts.
 */
namespace Spyglass.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void SolutionBuilds() => Assert.True(true);
}
