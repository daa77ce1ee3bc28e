namespace Spyglass.Game.Tests;

/// <summary>
/// Tests that boot a game (or touch the game's single instances and static events in any other way) run
/// in this collection, one at a time; the rest of the assembly runs in parallel beside it. The harnesses
/// also hold a <see cref="Testing.GameStaticsLease"/>, so a game test left outside still never overlaps.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "GameInstance statics";
}
