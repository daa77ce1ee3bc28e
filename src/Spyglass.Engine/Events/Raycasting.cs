using System.Numerics;
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.Events;

/// <summary>
/// One hit of a raycast at a screen point. In front is the hit with the higher <see cref="SceneOrder"/>
/// (the scene's load order), then the higher <see cref="SortOrder"/>, then the higher
/// <see cref="Depth"/> (drawn later within its layer).
/// </summary>
public readonly record struct RaycastHit(GameObject GameObject, int SceneOrder, int SortOrder, int Depth);

/// <summary>
/// Finds what lies under a screen point: the canvases do it for UI graphics, world cameras for
/// sprites. The event system merges the hits of all raycasters front to back (later scene first, then
/// higher sort order, then deeper in draw order).
/// </summary>
public interface IRaycaster
{
    /// <summary>Adds every hit at <paramref name="screenPoint"/> (pixels, origin top left).</summary>
    void Raycast(Vector2 screenPoint, List<RaycastHit> hits);
}
