namespace Spyglass.Game.Tests;

/// <summary>Tests that boot a game touch the game's single instances and static events: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "GameInstance statics";
}
