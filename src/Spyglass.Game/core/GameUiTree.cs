using System.Text.Json;
using Spyglass.Engine;
using Spyglass.Engine.Automation;
using Spyglass.Game.Round;

namespace Spyglass.Game.Core;

/// <summary>
/// The game's part of the UI tree: the run's state fields and the kinds of its own components (the
/// findable objects of a round). The engine lists the elements.
/// </summary>
public static class GameUiTree
{
    /// <summary>Writes the tree of <paramref name="game"/> to <paramref name="path"/> while it runs.</summary>
    public static UiTreeFile Attach(GameInstance game, string path)
    {
        var file = UiTreeFile.Install(game, path);
        file.StateWriter = w => WriteState(game, w);
        DescribeComponents(game);
        return file;
    }

    public static void DescribeComponents(GameInstance game) =>
        UiTreeDescribers.For(game).Add<ObjectFoundButton>(b => new UiTreeDescription(UiTreeKinds.Object,
            fields: f => f.Add("item", b.ItemName).Add("found", b.isFound)));

    /// <summary>The fields a player sees, 0 or false where nothing has set them yet.</summary>
    public static void WriteState(GameInstance game, Utf8JsonWriter w)
    {
        var gm = GameManager.Instance;
        var state = gm?.gameState;
        var data = gm?.GameData;
        w.WriteNumber("level", GameManager.Level);
        w.WriteNumber("timeLeft", MathF.Round(state?.TimeLeft ?? 0, 2));
        w.WriteNumber("timeLimit", MathF.Round(state is { TimeLimit: > 0 } ? state.TimeLimit : gm?.LevelTimeLimit ?? 0, 2));
        w.WriteBoolean("gameStarted", state?.GameStarted ?? false);
        w.WriteBoolean("isGameEnded", state?.IsGameEnded ?? false);
        w.WriteNumber("itemsLeft", ItemsLeft(game));
        w.WriteNumber("coins", data?.Coins ?? 0);
        w.WriteNumber("hearts", data?.Hearts ?? 0);
        w.WriteNumber("hints", data?.Hints ?? 0);
        w.WriteNumber("bombs", data?.Bombs ?? 0);
    }

    // The objects of the round still waiting to be tapped: active in the level content and not found.
    private static int ItemsLeft(GameInstance game)
    {
        var left = 0;
        foreach (var b in game.FindObjectsOfType<ObjectFoundButton>())
            if (!b.isFound) left++;
        return left;
    }
}
