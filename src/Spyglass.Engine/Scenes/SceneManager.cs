namespace Spyglass.Engine.Scenes;

/// <summary>
/// The build list and the loaded scenes. Scene 0 is loaded when the game starts and is never unloaded.
/// Loads are additive and complete at the start of the next frame (then the completion callback runs);
/// unloads complete at the start of the next frame too. Misuse is logged, never thrown.
/// </summary>
public sealed class SceneManager
{
    private readonly GameInstance game;
    private readonly Dictionary<int, (string name, Action<Scene> build)> buildList = new();
    private readonly List<Scene> loaded = new();
    private readonly List<(int index, Action<Scene>? done)> pendingLoads = new();
    private readonly List<Scene> pendingUnloads = new();
    private int loadCounter;

    internal SceneManager(GameInstance game) => this.game = game;

    /// <summary>Registers a scene of the build list; <paramref name="build"/> creates its objects.</summary>
    public void Register(int index, string name, Action<Scene> build)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        buildList[index] = (name, build);
    }

    public bool InBuildList(int index) => buildList.ContainsKey(index);

    public IReadOnlyList<Scene> Loaded => loaded;
    public int LoadedCount => loaded.Count;

    /// <summary>The most recently loaded scene that is loaded and not on its way out.</summary>
    public Scene? LastLoaded
    {
        get
        {
            for (var i = loaded.Count - 1; i >= 0; i--)
                if (!loaded[i].IsUnloading) return loaded[i];
            return null;
        }
    }

    public bool IsLoaded(string name) => loaded.Exists(s => s.Name == name && !s.IsUnloading);
    public bool IsLoaded(int index) => loaded.Exists(s => s.BuildIndex == index && !s.IsUnloading);
    public Scene? Get(int index) => loaded.Find(s => s.BuildIndex == index && !s.IsUnloading);
    public Scene? Get(string name) => loaded.Find(s => s.Name == name && !s.IsUnloading);

    public bool HasPendingWork => pendingLoads.Count > 0 || pendingUnloads.Count > 0;

    /// <summary>Starts loading scene <paramref name="index"/> on top of the loaded ones.</summary>
    public void LoadAdditive(int index, Action<Scene>? completed = null)
    {
        if (!buildList.ContainsKey(index))
        {
            game.Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list");
            return;
        }
        pendingLoads.Add((index, completed));
    }

    /// <summary>Starts unloading the loaded copy of scene <paramref name="index"/> (the oldest if several).</summary>
    public void Unload(int index)
    {
        var scene = loaded.Find(s => s.BuildIndex == index && !s.IsUnloading);
        if (scene is null)
        {
            game.Log.Error($"Scene with build index {index} couldn't be unloaded because it is not loaded");
            return;
        }
        Unload(scene);
    }

    public void Unload(Scene scene)
    {
        if (scene.BuildIndex == 0)
        {
            game.Log.Error("The start scene can't be unloaded");
            return;
        }
        if (!scene.IsLoaded || scene.IsUnloading)
        {
            game.Log.Error($"Scene '{scene.Name}' couldn't be unloaded because it is not loaded");
            return;
        }
        scene.IsUnloading = true;
        pendingUnloads.Add(scene);
    }

    /// <summary>Loads scene <paramref name="index"/> at once (the start scene at boot).</summary>
    internal Scene LoadNow(int index)
    {
        var (name, build) = buildList[index];
        var scene = new Scene(game, index, name, loadCounter++);
        loaded.Add(scene);
        game.Objects.BeginDefer();
        try { build(scene); }
        catch (Exception e) { game.ReportException(null, e); }
        finally
        {
            scene.IsLoaded = true;
            game.Objects.EndDefer();
        }
        return scene;
    }

    /// <summary>Start of a frame: finish the unloads and loads asked for during the previous frame, in order.</summary>
    internal void ProcessPending()
    {
        if (pendingUnloads.Count > 0)
        {
            var unloads = pendingUnloads.ToArray();
            pendingUnloads.Clear();
            foreach (var s in unloads) UnloadNow(s);
        }
        if (pendingLoads.Count > 0)
        {
            var loads = pendingLoads.ToArray();
            pendingLoads.Clear();
            foreach (var (index, done) in loads)
            {
                var scene = LoadNow(index);
                if (done is not null)
                {
                    try { done(scene); }
                    catch (Exception e) { game.ReportException(null, e); }
                }
            }
        }
    }

    private void UnloadNow(Scene scene)
    {
        foreach (var root in scene.RootTransforms.ToArray()) game.Objects.DestroyNow(root.GameObject);
        scene.IsLoaded = false;
        loaded.Remove(scene);
    }
}
