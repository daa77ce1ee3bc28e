/*
 * Gives the engine tests a behaviour that journals its lifecycle callbacks and a factory for
 * booted headless hosts. Awake, Start and Update write their journal entry before running their
 * optional hook, so whatever the hook triggers is recorded after the callback that caused it.
 */
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;
using Spyglass.Testing;

namespace Spyglass.Engine.Tests;

/// <summary>Writes each lifecycle callback into a shared journal as "name.Callback".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// A recorder starts with a list of its own; assign one list to several recorders to see their
    /// callbacks in a single order.
    /// </summary>
    public List<string> Journal = new();
    public Action<Recorder>? OnUpdateDo;
    public Action<Recorder>? OnAwakeDo;
    public Action<Recorder>? OnStartDo;
    public int Updates;

    private void Note(string what) => Journal.Add($"{Name}.{what}");
    protected override void Awake() { Note("Awake"); OnAwakeDo?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() { Note("Start"); OnStartDo?.Invoke(this); }
    protected override void Update() { Updates++; Note("Update"); OnUpdateDo?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public static class TestScenes
{
    /// <summary>A host whose start scene holds one root "Root"; the build action fills more.</summary>
    public static HeadlessHost Host(Action<Scene>? start = null, params (int index, string name, Action<Scene> build)[] more)
    {
        var host = new HeadlessHost(g =>
        {
            // Root exists before the start action runs, so that action may look it up.
            g.Scenes.Register(0, "Start", s => { s.CreateRoot("Root"); start?.Invoke(s); });
            foreach (var (i, n, b) in more) g.Scenes.Register(i, n, b);
        });
        host.Boot();
        return host;
    }
}
