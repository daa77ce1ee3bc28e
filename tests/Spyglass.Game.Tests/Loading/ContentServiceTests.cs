/*
 * Takes level bundles from a folder on disk through ContentService and checks what comes out: a
 * template that can be instantiated, or a refusal that carries its reason. SheetFixture makes the
 * bundle, ContentFolder writes it with its catalog, and LoadingGame runs a game whose content
 * service reads that folder. LoadDone starts a load and runs the game until it is done, after
 * which status, result, error or log are compared. Break prepares the folders that must be
 * refused, one breakage at a time; the last test goes through the game manager's own level
 * loading.
 */
using System.Numerics;
using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Platform;
using Spyglass.Game.Round;
using Spyglass.Platform.Content;

namespace Spyglass.Game.Tests.Loading;

[Collection(GameStaticsCollection.Name)]
public class ContentServiceTests
{
    private const float Scale = LevelTemplateBuilder.ArtHeightUnits / 32; // the fixture art is 32 pixels high

    /// <summary>
    /// Waits for the end and not for success, so a failed load returns too and each caller checks
    /// the status itself.
    /// </summary>
    private static IContentOperation LoadDone(LoadingGame game, string key)
    {
        var op = game.Content.LoadTemplateAsync(key);
        game.RunUntilReal(() => op.IsDone);
        return op;
    }

    [Fact]
    public void ABundleBecomesTheLevelContentTemplate()
    {
        using var folder = new ContentFolder(new SheetFixture());
        using var game = new LoadingGame(g => ContentService.FromFolder(g, folder.Path));
        var op = LoadDone(game, "Sheet_6");
        Assert.Equal(ContentStatus.Succeeded, op.Status);
        Assert.Equal(1, op.PercentComplete);

        var holder = game.Game.Scenes.Get(0)!.CreateRoot("Holder", new RectTransform());
        var a = op.Result!.Instantiate(holder.Transform);
        // Two copies of one template, to tell what each gets for itself from what they share.
        var b = op.Result.Instantiate(holder.Transform);
        var manager = a.GetComponent<ObjectFoundManager>()!;

        var art = a.Transform.GetChild(0);
        var artImage = art.GameObject.GetComponent<Image>()!;
        Assert.Equal(new Vector2(64, 32) * Scale, ((RectTransform)art).SizeDelta);
        Assert.Equal((64, 32), (artImage.Sprite!.Width, artImage.Sprite.Height));
        // The pixel at x 3, y 2 begins at byte (2 x 64 + 3) x 4 = 524; its red is 4 x 3 = 12 and
        // its green 8 x 2 = 16.
        Assert.Equal([12, 16, 120, 255], artImage.Sprite.Texture.Pixels.Slice((2 * 64 + 3) * 4, 4).ToArray());

        Assert.Equal(["Lamp_6", "Key_6", "Vase_6"], art.Children.Select(c => c.Name));
        var lamp = (RectTransform)art.GetChild(0);
        Assert.False(lamp.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(10, -4) * Scale, lamp.AnchoredPosition);
        Assert.Equal(new Vector2(8, 6) * Scale, lamp.SizeDelta);
        Assert.Equal(15, lamp.LocalRotation);
        Assert.False(lamp.GameObject.GetComponent<Image>()!.RaycastTarget);
        var button = lamp.GameObject.GetComponent<ObjectFoundButton>()!;
        Assert.Equal("Lamp", button.ItemName);
        Assert.Same(manager, button.ObjectsFoundManager);
        var helper = lamp.GameObject.GetComponent<ObjectButtonHelper>()!;
        Assert.Equal((4 * Scale, 2 * Scale), (helper.width, helper.height));
        Assert.False(helper.Enabled);
        Assert.Null(art.GetChild(1).GameObject.GetComponent<ObjectButtonHelper>());

        Assert.Equal([46, 49], manager.mapObjects.Select(m => m.LevelNumber));
        // The level's list sets the order here, Key before Lamp, although the lamp is the first
        // child of the art.
        Assert.Equal([art.GetChild(1).GameObject, lamp.GameObject], manager.mapObjects[0].Objects);
        // Each copy carries its own objects, not the first copy's.
        var other = b.GetComponent<ObjectFoundManager>()!;
        Assert.Same(b.Transform.GetChild(0).GetChild(2).GameObject, other.mapObjects[1].Objects[0]);
        // Both copies show the same sprite object, so the picture is not duplicated for each copy.
        Assert.Same(artImage.Sprite, b.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void BigArtInflatedWhileItDecodesComesOutWhole()
    {
        using var folder = new ContentFolder(new SheetFixture { ArtWidth = 1024, ArtHeight = 1024 });
        using var game = new LoadingGame(g => ContentService.FromFolder(g, folder.Path));
        var op = LoadDone(game, "Sheet_6");
        Assert.Equal(ContentStatus.Succeeded, op.Status);

        var art = op.Result!.Instantiate(game.Game.Scenes.Get(0)!.CreateRoot("Holder", new RectTransform()).Transform).Transform.GetChild(0);
        var texture = art.GameObject.GetComponent<Image>()!.Sprite!.Texture;
        // The fixture's art: red 4x, green 8y (both wrapping), blue 120.
        Assert.Equal([unchecked((byte)(300 * 4)), unchecked((byte)(700 * 8)), 120, 255], texture.Pixels.Slice((700 * 1024 + 300) * 4, 4).ToArray());
        // The last pixel shows that decoding reached the end: 1023 x 4 wraps to 252 and 1023 x 8
        // to 248.
        Assert.Equal([unchecked((byte)(1023 * 4)), unchecked((byte)(1023 * 8)), 120, 255], texture.Pixels[^4..].ToArray());
    }

    [Fact]
    public void TheWarmUpBeforeAnyLoadSaysNothingAndLeavesTheRefusalToTheLoad()
    {
        var missing = Path.Combine(Path.GetTempPath(), "spyglass-no-such-content-" + Guid.NewGuid().ToString("N"));
        using var game = new LoadingGame(g => ContentService.FromFolder(g, missing));
        var frames = 0;
        // The warm-up runs a few frames in and reads a catalog that is not there, without a word.
        game.RunUntilReal(() => ++frames > 20);
        // Real time for work outside the frames to finish, then one more frame in which it could
        // still be logged.
        Thread.Sleep(200);
        game.Host.Step();
        Assert.DoesNotContain(game.Game.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("content", StringComparison.OrdinalIgnoreCase));

        // Announced before the load that logs it, and only after the warm-up has been checked for
        // silence.
        game.Host.ExpectLoggedError(" refused: ");
        Assert.Equal(ContentStatus.Failed, LoadDone(game, "Sheet_6").Status);
        Assert.True(game.Game.Log.Contains(LogLevel.Error, "does not exist"));
    }

    /// <summary>A folder whose catalog and bundle are broken in one way; the key to ask for; what the refusal says.</summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "tampered", "does not match its SHA-256" },
        { "truncated", "bytes; the catalog says" },
        { "unknown key", "has no bundle for 'Sheet_9'" },
        { "entry with ..", "leaves the bundle" },
        { "absolute entry", "leaves the bundle" },
        { "backslash entry", "leaves the bundle" },
        { "missing picture", "lacks objects/Key_6.qoi" },
        { "malformed manifest", "sheet.json is not valid JSON" },
        { "list names a stranger", "which is not one of its objects" },
        { "picture of another size", "objects/Lamp_6.qoi is 9x6; sheet.json says 8x6" },
        { "catalog file leaves the folder", "is not a plain file name" },
        { "bundle of another key", "describes 'Sheet_7', not 'Sheet_6'" },
        { "not a zip", "not a readable zip" },
        { "manifest picture leaves the bundle", "an unusable picture name '../Key_6.qoi'" },
        { "no art", "sheet.json has no Art" },
        { "picture cut short", "art.qoi is not a usable picture" },
        { "big picture cut short", "art.qoi is not a usable picture" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void BrokenContentIsRefusedWithItsReason(string breakage, string reason)
    {
        // The folder starts empty and Break fills it, so the breakage is on disk before the
        // service is created.
        using var folder = new ContentFolder();
        var key = Break(folder, breakage);
        using var game = new LoadingGame(g => ContentService.FromFolder(g, folder.Path));
        game.Host.ExpectLoggedError(" refused: ");
        var op = LoadDone(game, key);
        Assert.Equal(ContentStatus.Failed, op.Status);
        Assert.Null(op.Result);
        Assert.Contains(reason, op.Error);
        Assert.True(game.Game.Log.Contains(LogLevel.Error, reason), string.Join("\n", game.Game.Log.Entries.Select(e => e.Message)));
    }

    /// <summary>
    /// Writes a folder that is broken in one way and returns the key to ask for. Most cases alter
    /// the bundle before the catalog is made from its bytes, so size and hash still agree and the
    /// load gets as far as the check in question. Only the tampered and truncated cases put
    /// different bytes on disk afterwards. A breakage without a branch in the switch is handled
    /// below it.
    /// </summary>
    private static string Break(ContentFolder folder, string breakage)
    {
        var sheet = new SheetFixture();
        Func<string, long>? size = null;
        var file = "Sheet_6.bundle";
        switch (breakage)
        {
            case "entry with ..": sheet.ExtraEntries["objects/../../escape.txt"] = [1]; break;
            case "absolute entry": sheet.ExtraEntries["/tmp/escape.txt"] = [1]; break;
            case "backslash entry": sheet.ExtraEntries["objects\\escape.txt"] = [1]; break;
            case "missing picture": sheet.Omit.Add("objects/Key_6.qoi"); break;
            case "malformed manifest": sheet = new SheetFixture { EditManifest = j => j[..(j.Length / 2)] }; break;
            case "list names a stranger": sheet = new SheetFixture { Levels = [(46, ["Key_6", "Ghost_6"])] }; break;
            // A whole, valid picture; only its 9 x 6 disagrees with the 8 x 6 of the manifest.
            case "picture of another size": sheet.ExtraEntries["objects/Lamp_6.qoi"] = Qoi.Encode(9, 6, (_, _) => (1, 2, 3, 255)); break;
            case "catalog file leaves the folder": file = "../Sheet_6.bundle"; break;
            case "manifest picture leaves the bundle":
                sheet = new SheetFixture { EditManifest = j => j.Replace("objects/Key_6.qoi", "../Key_6.qoi") };
                break;
            // Renaming the property keeps the JSON valid while its Art goes missing.
            case "no art": sheet = new SheetFixture { EditManifest = j => j.Replace("\"Art\"", "\"Painting\"") }; break;
            case "picture cut short":
                var art = Qoi.Encode(64, 32, (x, y) => ((byte)x, (byte)y, 0, 255));
                // The QOI header stands at the front and survives the cut, so the picture's size
                // still reads as 64 x 32 and only the pixel data ends early.
                sheet.ExtraEntries["art.qoi"] = art[..(art.Length * 2 / 3)];
                break;
            case "big picture cut short": // inflated on one thread while another decodes it
                sheet = new SheetFixture { ArtWidth = 1024, ArtHeight = 1024 };
                var big = Qoi.Encode(1024, 1024, (x, y) => ((byte)(x * 7), (byte)(y ^ x), 0, 255));
                sheet.ExtraEntries["art.qoi"] = big[..(big.Length * 2 / 3)];
                break;
            case "bundle of another key": sheet = new SheetFixture { EditManifest = j => j.Replace("\"Sheet_6\"", "\"Sheet_7\"") }; break;
        }
        var bytes = breakage == "not a zip" ? "not a zip at all"u8.ToArray() : sheet.Build();
        var served = bytes;
        // One bit flipped in a copy: the length stays the same, so a size check has nothing to
        // object to and the hash must catch it.
        if (breakage == "tampered") { served = (byte[])bytes.Clone(); served[served.Length / 2] ^= 0x20; }
        if (breakage == "truncated") { served = bytes[..(bytes.Length / 2)]; size = _ => bytes.Length; }
        var entries = new List<(string, string, byte[])> { ("Sheet_6", file, bytes) };
        folder.Write(entries, size, breakage == "tampered" ? _ => SheetFixture.Sha256(bytes) : null);
        // Compares references: served is another array only when a branch above replaced it. This
        // must follow folder.Write, which would otherwise put the intact bytes back.
        if (served != bytes) File.WriteAllBytes(Path.Combine(folder.Path, file), served);
        // For the unknown key nothing in the folder is broken; only the question is.
        return breakage == "unknown key" ? "Sheet_9" : "Sheet_6";
    }

    /// <summary>
    /// The last name but one ends in a line break, which a .NET pattern closed with $ would let
    /// through.
    /// </summary>
    [Theory]
    [InlineData("../Sheet_6")]
    [InlineData("Sheet_6/../../etc")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Sheet_6")]
    [InlineData("Sheet 6")]
    [InlineData("Sheet_6\n")]
    [InlineData("")]
    public void KeysThatAreNotPlainNamesAreRefusedBeforeAnyWork(string key)
    {
        using var folder = new ContentFolder(new SheetFixture());
        using var game = new LoadingGame(g => ContentService.FromFolder(g, folder.Path));
        var op = game.Content.LoadTemplateAsync(key);
        // No frame runs between the call and this check, so the refusal has to be complete on
        // return, with no load left running.
        Assert.True(op.IsDone);
        Assert.Equal(ContentStatus.Failed, op.Status);
        Assert.Equal(0, ((ContentService)game.Content).Running);
        Assert.True(game.Game.Log.Contains(LogLevel.Error, "refused"));
    }

    [Fact]
    public void ARefusedBundleThroughTheLoaderKeepsThePlayerWhereTheyWere()
    {
        using var folder = new ContentFolder();
        Break(folder, "tampered");
        using var game = new LoadingGame(g => ContentService.FromFolder(g, folder.Path));
        game.Host.ExpectLoggedError(" refused: ");
        // MaxLevel goes past 46, the fixture level on Sheet_6 that is asked for next.
        game.Game.Prefs.SetInt(Spyglass.Game.Core.PrefKeys.MaxLevel, 76);
        game.Manager.LoadLevel(46);
        game.RunUntilReal(() => game.ShownText == game.Message("LoadFailed"));
        // Gives the message time to leave the screen; after that no overlay, template or level
        // scene may remain.
        game.Host.Advance(1.1f);
        Assert.Null(game.Overlay);
        Assert.Null(game.Manager.loadedLevelTest);
        Assert.False(game.Game.Scenes.IsLoaded("Level"));
    }
}
