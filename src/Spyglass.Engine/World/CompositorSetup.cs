using Spyglass.Engine.Rendering;

namespace Spyglass.Engine.World;

/// <summary>Finds the game's compositor, or creates and registers it: whoever draws first installs it.</summary>
internal static class CompositorSetup
{
    public static Compositor Ensure(GameInstance game)
    {
        if (game.GetService<Compositor>() is { } existing) return existing;
        var compositor = new Compositor();
        game.SetService(compositor);
        game.AddSystem(compositor);
        return compositor;
    }
}
