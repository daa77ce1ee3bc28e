using Spyglass.Engine.Objects;

namespace Spyglass.Engine.UI;

/// <summary>Clips its children, in drawing and in taps, to its rect (a scissor rectangle on screen).</summary>
public sealed class RectMask2D : Behaviour;

/// <summary>
/// Clips its children, in drawing and in taps, to its rect; the object's own graphic is drawn only
/// with <see cref="ShowMaskGraphic"/>. The clip is the rect's screen rectangle, not the sprite's shape.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic { get; set; } = true;
}
