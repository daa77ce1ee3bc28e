using System.Diagnostics;
using System.Text.Json;
using Spyglass.Engine.UI;
using Spyglass.Game.Collection;
using Spyglass.Game.Core;
using Spyglass.Platform.Content;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Collection;

/// <summary>The album's pages as the built content lists them, and a game taken to the open album.</summary>
internal static class AlbumGame
{
    public const string Canvas = "CollectionCanvas";
    public const string Content = Canvas + "/Window/Pages/Viewport/Content";

    private static readonly Lazy<List<(string Title, List<string> Items)>> Built = new(() =>
    {
        var file = Path.Combine(GameContentPaths.RequireBuiltContent(), "levels", "collections.json");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.GetProperty("Collections").EnumerateArray()
            .Select(p => (p.GetProperty("Title").GetString()!, p.GetProperty("Items").EnumerateArray().Select(i => i.GetProperty("ItemName").GetString()!).ToList()))
            .ToList();
    });

    public static List<(string Title, List<string> Items)> Pages => Built.Value;

    public static List<string> Items(int page) => Pages[page].Items;

    /// <summary>Opens the album over the home menu and waits until every page has filled itself.</summary>
    public static CollectionUIController Open(GameHarness g)
    {
        SceneController.Instance!.LoadExtraScene(SceneIndexes.COLLECCTION);
        var clock = Stopwatch.StartNew();
        // Real seconds: the album's content is read on a worker thread.
        while (CollectionUIController.Instance is not { IsLoaded: true } c || c.Tabs.Any(t => !t.IsFilled))
        {
            if (clock.Elapsed.TotalSeconds > 60) throw new TimeoutException("the album did not fill");
            g.Host.Step();
            Thread.Sleep(1);
        }
        g.Host.Advance(0.6f);
        return CollectionUIController.Instance!;
    }

    public static void Close(GameHarness g)
    {
        CollectionUIController.Instance!.CloseStore();
        g.Host.Step(2);
    }

    public static string Counter(CollectionTab tab) => tab.numberOfItemsFoundText!.Value;
}
