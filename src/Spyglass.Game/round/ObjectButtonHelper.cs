using Spyglass.Engine.Objects;

namespace Spyglass.Game.Round;

/// <summary>
/// On small findable objects: the margins (layout units) by which the object's invisible tap area is
/// larger than its picture. Disabled in the template; the round enables it for the objects it asks for.
/// </summary>
public sealed class ObjectButtonHelper : Behaviour
{
    public float width;
    public float height;
}
