/*
 * Checks that an exception thrown while a renderer emits its geometry surfaces from the step as a
 * `FrameException`, and that drawing goes on for the rest.
 */
using Spyglass.Engine.Rendering;
using Spyglass.Engine.World;
using Spyglass.Testing;

namespace Spyglass.Engine.Tests.World;

public class WorldRendererErrorTests
{
    private sealed class Broken : WorldRenderer
    {
        protected internal override void Emit(DrawList list, in WorldView view) => throw new InvalidOperationException("no picture");
    }

    [Fact]
    public void ARendererThatThrowsFailsTheStepLikeAnyCallback_AndTheOthersStillDraw()
    {
        using var w = new WorldScene();
        w.Root("Bad").AddComponent<Broken>();
        w.Sprite("Good", default, 1, Color.White);
        var e = Assert.Throws<FrameException>(() => w.Host.Step());
        Assert.Contains("no picture", e.Message);
        // The message must name the object as well, so the failing renderer can be found.
        Assert.Contains("Bad", e.Message);
        // No earlier step has run, so these commands come from the failed frame.
        Assert.True(w.Frame.CommandCount > 0);
    }
}
