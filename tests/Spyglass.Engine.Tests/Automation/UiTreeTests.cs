/*
 * Checks the UI tree, the list of what a screen shows with each element's place, kind, text and
 * whether it can be used and hit. Screen builds one common canvas, to which a test may add
 * objects. UiTreeScanner.Scan then lists the elements, UiTreeJson writes them as a document, and
 * UiTreeFile keeps such a document on disk while frames run. Two smaller classes check that shaped
 * Arabic text reads back as written and that world sprites are listed like UI objects.
 */
using System.Numerics;
using System.Text.Json;
using Spyglass.Engine.Automation;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tests.UI;
using Spyglass.Engine.UI;
using Spyglass.Testing;

namespace Spyglass.Engine.Tests.Automation;

public sealed class UiTreeTests
{
    // 1080×1920 reference on a 540×960 window: half a pixel per unit, positions from the centre.
    private static HeadlessHost Screen(Action<Transform>? more = null) => UiFixture.Host(canvas =>
    {
        var root = canvas.Transform;
        // Centre (0, 400) is 200 px above the window's centre (270, 480), so at 300 by 200 px the
        // rect is [120,180,300,200].
        var panel = root.Target("Panel", new Vector2(600, 400), new Vector2(0, 400));
        panel.GetComponent<Image>()!.RaycastTarget = false;
        Label(panel.Transform, "Caption", "Hello", new Vector2(400, 100));

        var play = root.Target("Play", new Vector2(400, 200), new Vector2(0, -400));
        play.AddComponent<Button>();
        Label(play.Transform, "Label", "Play", new Vector2(400, 200));

        // From here on come the objects a scan must leave out, each for its own reason: this one
        // is inactive, Ghost sits under a group with alpha 0, and Away is centred 1500 px right of
        // the middle of a 540 px window.
        root.Target("Hidden", new Vector2(100, 100)).SetActive(false);
        var faded = root.Ui("Faded", new Vector2(200, 200));
        faded.AddComponent(new CanvasGroup { Alpha = 0 });
        faded.Transform.Target("Ghost", new Vector2(100, 100));
        root.Target("Away", new Vector2(100, 100), new Vector2(3000, 0));
        // The mask covers x 70 to 170 in pixels. Inside lies at 95 to 145 and is listed; Outside
        // starts at 295, is cut away whole and is not.
        var clip = root.Ui("Clip", new Vector2(200, 200), new Vector2(-300, -800));
        clip.AddComponent<RectMask2D>();
        clip.Transform.Target("Inside", new Vector2(100, 100));
        clip.Transform.Target("Outside", new Vector2(100, 100), new Vector2(400, 0));
        // Runs last, so what a test adds to the root is drawn over the common objects.
        more?.Invoke(root);
    });

    private static void Label(Transform parent, string name, string text, Vector2 size) =>
        parent.Ui(name, size).AddComponent(new Text { Value = text, RaycastTarget = false });

    /// <summary>
    /// One line per element, so that a failed comparison shows the whole list; the flags at the end
    /// are i for interactable and h for hit.
    /// </summary>
    private static string Row(UiTreeElement e) =>
        $"{e.Path} {e.Kind} {e.Text ?? "-"} [{e.Rect.X},{e.Rect.Y},{e.Rect.Width},{e.Rect.Height}] {(e.Interactable ? "i" : "-")}{(e.Hit ? "h" : "-")}";

    [Fact]
    public void A_known_screen_lists_what_shows_in_draw_order()
    {
        using var host = Screen();
        Assert.Equal(
        [
            "Canvas/Panel panel - [120,180,300,200] -h",
            "Canvas/Panel/Caption text Hello [170,255,200,50] -h",
            "Canvas/Play button Play [170,630,200,100] ih",
            "Canvas/Play/Label text Play [170,630,200,100] -h",
            "Canvas/Clip/Inside image - [95,855,50,50] -h",
        ], UiTreeScanner.Scan(host.Game).Select(Row));
    }

    [Fact]
    public void A_panel_over_the_screen_takes_the_hits_only_where_it_catches_taps()
    {
        using var host = Screen(root =>
        {
            // In pixels the cover spans y 480 to 980. The centres of Play (680) and Clip/Inside
            // (880) fall under it, that of Panel/Caption (280) does not.
            var cover = root.Target("Cover", new Vector2(1080, 1000), new Vector2(0, -500)); // the lower half
            // Glass covers the whole screen but catches no taps, so the elements beneath it must
            // keep their hits.
            root.Target("Glass", new Vector2(1080, 1920)).GetComponent<Image>()!.RaycastTarget = false;
            cover.SetActive(true);
        });
        host.Step();
        // The slice drops the 7 characters of "Canvas/". The canvas itself is not listed,
        // otherwise its shorter path would throw here.
        var hit = UiTreeScanner.Scan(host.Game).ToDictionary(e => e.Path[7..], e => e.Hit);
        Assert.False(hit["Play"]);
        Assert.False(hit["Play/Label"]);
        Assert.False(hit["Clip/Inside"]);
        Assert.True(hit["Cover"]);
        Assert.True(hit["Panel/Caption"]); // above the cover's top edge
        Assert.True(hit["Glass"]); // drawn last, and a press there would reach nothing above it

        // Nothing is left changed by the probing.
        Assert.False(host.Find("Canvas/Glass").GetComponent<Image>()!.RaycastTarget);
    }

    [Fact]
    public void Controls_that_cannot_be_used_say_so()
    {
        using var host = Screen(root =>
        {
            // Two ways to be unusable: Buy's own button is left enabled and is locked only by the
            // group above it, while Play is switched off on the button itself.
            var group = root.Ui("Locked", new Vector2(400, 200), new Vector2(0, 0));
            group.AddComponent(new CanvasGroup { Interactable = false });
            group.Transform.Target("Buy", new Vector2(400, 200)).AddComponent<Button>();
        });
        host.Find("Canvas/Play").GetComponent<Button>()!.Interactable = false;
        host.Step();
        var tree = UiTreeScanner.Scan(host.Game).ToDictionary(e => e.Path[7..]);
        Assert.False(tree["Play"].Interactable);
        Assert.False(tree["Locked/Buy"].Interactable);
    }

    /// <summary>
    /// Describes itself through the interface; Findable below knows nothing of the tree and is
    /// described by a function registered for its type.
    /// </summary>
    private sealed class Tile : Behaviour, IUiTreeElement
    {
        public string UiTreeKind => UiTreeKinds.Tile;
        public void AddUiTreeFields(UiTreeFields fields) => fields.Add("odd", true).Add("row", 2);
    }

    private sealed class Findable : Behaviour
    {
        public bool found;
    }

    [Fact]
    public void Components_declare_their_own_kind_and_fields_in_the_document()
    {
        using var host = Screen(root =>
        {
            root.Target("Tile_3", new Vector2(100, 100), new Vector2(400, 0)).AddComponent<Tile>();
            root.Target("Lamp_2", new Vector2(100, 100), new Vector2(-400, 0)).AddComponent(new Findable { found = true });
        });
        // Has to be registered before the scan. The describers belong to this one game, so other
        // tests do not see this one.
        UiTreeDescribers.For(host.Game).Add<Findable>(f => new UiTreeDescription(UiTreeKinds.Object, fields: x => x.Add("item", "Lamp").Add("found", f.found)));

        // The callback writes the caller's own values, which end up inside the "state" object.
        var json = UiTreeJson.Write(host.Game, UiTreeScanner.Scan(host.Game), w => w.WriteNumber("coins", 7));
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal(["frame", "window", "scenes", "state", "elements"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(540, root.GetProperty("window").GetProperty("width").GetInt32());
        Assert.Equal(["Start"], root.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
        Assert.Equal(7, root.GetProperty("state").GetProperty("coins").GetInt32());

        // Keyed by bare name, so two listed elements with the same name would make this throw.
        var elements = root.GetProperty("elements").EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!);
        var tile = elements["Tile_3"];
        // The common fields come first and in a fixed order, then the component's own in the order
        // it added them. A missing text is written as null, not left out.
        Assert.Equal(["scene", "path", "name", "kind", "text", "picture", "rect", "interactable", "hit", "odd", "row"],
            tile.EnumerateObject().Select(p => p.Name));
        Assert.Equal("tile", tile.GetProperty("kind").GetString());
        // 400 units right of the centre is 200 px, so the tile is centred on (470, 480) and 50 px
        // wide and high.
        Assert.Equal([445, 455, 50, 50], tile.GetProperty("rect").EnumerateArray().Select(v => v.GetInt32()));
        Assert.Equal(JsonValueKind.Null, tile.GetProperty("text").ValueKind);
        Assert.True(tile.GetProperty("odd").GetBoolean());
        var lamp = elements["Lamp_2"];
        Assert.Equal(("object", "Lamp", true), (lamp.GetProperty("kind").GetString(), lamp.GetProperty("item").GetString(), lamp.GetProperty("found").GetBoolean()));
        // The button has no text of its own; it takes that of the label under it.
        Assert.Equal("Play", elements["Play"].GetProperty("text").GetString());
    }

    [Fact]
    public async Task The_file_is_replaced_whole_every_ten_frames()
    {
        var folder = Directory.CreateTempSubdirectory("spyglass-tree-").FullName;
        var path = Path.Combine(folder, "tree.json");
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder.
            using var host = Screen();
            var file = UiTreeFile.Install(host.Game, path);
            var frames = new List<int>();
            var torn = 0;
            using var stop = new CancellationTokenSource();
            // Reads the file as fast as it can while the main thread steps the game. A read that
            // caught a half-written file would fail to parse and be counted as torn.
            var reader = Task.Run(() =>
            {
                while (!stop.IsCancellationRequested)
                {
                    string text;
                    // The reader may start before the first write, so a missing file only means
                    // trying again.
                    try { text = File.ReadAllText(path); }
                    catch (FileNotFoundException) { continue; }
                    try
                    {
                        using var doc = JsonDocument.Parse(text);
                        lock (frames) frames.Add(doc.RootElement.GetProperty("frame").GetInt32());
                    }
                    catch (JsonException) { torn++; }
                }
            });
            // 300 frames at one write every ten give the 30 writes expected below.
            host.Step(300);
            // Leaves the reader time for at least one read of a finished file, as the steps may be
            // over before its task gets going.
            Thread.Sleep(50);
            stop.Cancel();
            // Once the task has ended, the list and the counter no longer change and can be read
            // without the lock. An exception the reader did not catch also surfaces here.
            await reader;

            Assert.Equal(0, torn);
            Assert.NotEmpty(frames);
            Assert.All(frames, f => Assert.Equal(0, f % 10));
            Assert.Equal(30, file.Writes);
            // Only the tree file may remain; a temporary file left behind by a write would show up
            // here.
            Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(folder).Select(Path.GetFileName));

            file.WriteNow(); // as at a screenshot or at exit, whatever the frame
            Assert.Equal(host.Game.Time.FrameCount, JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("frame").GetInt32());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

public sealed class LogicalTextTests
{
    /// <summary>
    /// Covers plain Latin text, Arabic alone, a pair of letters joined into one sign, and a line
    /// mixing Arabic with Latin letters and digits.
    /// </summary>
    [Theory]
    [InlineData("Play")]
    [InlineData("مرحبا")]
    [InlineData("لا شيء")] // a lam-alef ligature
    [InlineData("مرحبا Bob 12")]
    public void A_shaped_label_reads_back_as_it_was_written(string text) =>
        Assert.Equal(text, LogicalText.Of(Spyglass.Engine.Typography.ArabicShaper.Shape(text)));
}

public sealed class UiTreeWorldTests
{
    [Fact]
    public void World_sprites_that_take_taps_are_listed_at_their_screen_place()
    {
        using var world = new Spyglass.Engine.Tests.World.WorldScene(); // 96 px per unit, the origin at the centre
        world.Sprite("Scenery", new Vector2(0, 2), 0, Color.White); // takes no taps: not an element
        world.Sprite("Lamp", Vector2.Zero, 0, Color.White).GameObject.AddComponent<ClickLog>();
        // A quarter unit is 24 px, so the crate spans x 246 to 342 and covers the lamp's centre at
        // 270. The lamp therefore stays listed and interactable but loses its hit.
        world.Sprite("Crate", new Vector2(0.25f, 0), 1, Color.White).GameObject.AddComponent<ClickLog>();
        world.Host.Step();

        var tree = UiTreeScanner.Scan(world.Game);
        // The crate lies over the lamp's centre, so a press there reaches the crate.
        Assert.Equal(["Lamp image [222,432,96,96] i-", "Crate image [246,432,96,96] ih"],
            tree.Select(e => $"{e.Path} {e.Kind} [{e.Rect.X},{e.Rect.Y},{e.Rect.Width},{e.Rect.Height}] {(e.Interactable ? "i" : "-")}{(e.Hit ? "h" : "-")}"));
    }
}
