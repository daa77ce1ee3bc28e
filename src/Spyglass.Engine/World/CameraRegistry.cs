namespace Spyglass.Engine.World;

/// <summary>The enabled cameras of one game, in the order they were enabled. Main thread only.</summary>
public sealed class CameraRegistry
{
    private readonly List<Camera> cameras = new();

    public static CameraRegistry For(GameInstance game)
    {
        if (game.GetService<CameraRegistry>() is { } existing) return existing;
        var registry = new CameraRegistry();
        game.SetService(registry);
        return registry;
    }

    public IReadOnlyList<Camera> All => cameras;

    /// <summary>Raised when a camera is enabled (true) or disabled (false): the hook for the event system to add or drop its raycaster.</summary>
    public event Action<Camera, bool>? Changed;

    internal void Add(Camera camera)
    {
        if (cameras.Contains(camera)) return;
        cameras.Add(camera);
        Changed?.Invoke(camera, true);
    }

    internal void Remove(Camera camera)
    {
        if (cameras.Remove(camera)) Changed?.Invoke(camera, false);
    }
}
