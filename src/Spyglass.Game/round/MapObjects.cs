using Spyglass.Engine.Objects;

namespace Spyglass.Game.Round;

/// <summary>The objects to find in one level that a level content serves, in bar order.</summary>
public sealed class MapObjects
{
    public int LevelNumber;
    public List<GameObject> Objects = new();
}
