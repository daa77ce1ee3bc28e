namespace Spyglass.Engine.World;

/// <summary>The enabled cameras of one game, in the order they were enabled. Made with the game. Main thread only.</summary>
public sealed class CameraRegistry
{
    private readonly List<Camera> cameras = new();

    internal CameraRegistry() { }

    /// <summary>The game's registry (kept for callers from before the game made its systems itself).</summary>
    public static CameraRegistry For(GameInstance game) => game.Cameras;

    public IReadOnlyList<Camera> All => cameras;

    internal void Add(Camera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);
}
