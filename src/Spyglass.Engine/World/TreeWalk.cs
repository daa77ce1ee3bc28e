using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;

namespace Spyglass.Engine.World;

/// <summary>Visits the active objects of scenes in tree order without allocating.</summary>
internal static class TreeWalk
{
    /// <summary>Calls <paramref name="visit"/> for every active object of <paramref name="scene"/>, parents before children.</summary>
    public static void Active<TState>(Scene scene, ref TState state, VisitAction<TState> visit)
    {
        if (!scene.IsLoaded) return;
        var roots = scene.RootTransforms;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], ref state, visit);
    }

    private static void Walk<TState>(Transform t, ref TState state, VisitAction<TState> visit)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        visit(go, ref state);
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), ref state, visit);
    }

    public delegate void VisitAction<TState>(GameObject go, ref TState state);
}
