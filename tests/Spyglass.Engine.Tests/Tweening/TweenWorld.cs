using Spyglass.Engine.Objects;
using Spyglass.Testing;

namespace Spyglass.Engine.Tests.Tweening;

/// <summary>A booted headless game with a root object to hang tweened objects on.</summary>
internal sealed class TweenWorld : IDisposable
{
    public TweenWorld(int seed = 1234)
    {
        Host = new HeadlessHost(g => g.Scenes.Register(0, "Start", s => s.CreateRoot("Root")), seed: seed);
        Host.Boot();
        Root = Host.Game.Scenes.Loaded[0].Find("Root")!.Transform;
    }

    public HeadlessHost Host { get; }
    public GameInstance Game => Host.Game;
    public Transform Root { get; }

    public Transform Make(string name = "T") => GameObject.Create(name, Root).Transform;

    /// <summary>Frames of exactly <paramref name="frame"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, float frame = 0.25f)
    {
        for (var left = (double)seconds; left > 1e-7; left -= frame) Host.StepWith((float)Math.Min(frame, left));
    }

    public void Dispose() => Host.Dispose();
}
