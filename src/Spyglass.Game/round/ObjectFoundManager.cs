using Spyglass.Engine.Objects;

namespace Spyglass.Game.Round;

/// <summary>
/// Sits on the root of every level content. Holds, per level number the content serves, the objects
/// hidden for that level; the round activates only the list of the level being played.
/// </summary>
public sealed class ObjectFoundManager : Behaviour
{
    /// <summary>One entry per level, set in the template. The first entry for a level number is the one used.</summary>
    public MapObjects[] mapObjects = [];
}
