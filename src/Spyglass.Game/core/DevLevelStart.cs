using Spyglass.Engine.Objects;

namespace Spyglass.Game.Core;

/// <summary>Starts the --level check once the start scene's managers are awake.</summary>
public sealed class DevLevelStart : Behaviour
{
    public int level;

    protected override void Start() => DevLevelBoot.Run(Game, level);
}
