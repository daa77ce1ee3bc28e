using Spyglass.Engine.Objects;
using Spyglass.Engine.Rendering;

namespace Spyglass.Engine.World;

/// <summary>
/// Something a camera draws in world space. Cameras draw their renderers in <see cref="SortingOrder"/>,
/// then tree order (scene roots in order, parents before children, siblings in order), and leave out
/// those entirely off screen.
/// </summary>
public abstract class WorldRenderer : Behaviour
{
    /// <summary>Higher draws later, on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Adds this renderer's shapes for <paramref name="view"/>; called while the frame is drawn, after layout.</summary>
    protected internal abstract void Emit(DrawList list, in WorldView view);
}
