/*
 * Passes whenever the test assembly builds and the runner can load it.
 */
namespace Engine.Tests;

public class Smoke
{
    [Fact]
    public void Builds() => Assert.True(true);
}
