/*
 * Exercises the resource store against a real temporary folder that is created for each test and
 * deleted after it. Tests write pictures or fonts below that folder, open a store on it and load
 * by relative path without an extension. They separate three kinds of failure: a missing file, a
 * path that leaves the root and a file that cannot be decoded. The last test needs no store and
 * checks the font codepoint set.
 */
using Spyglass.Engine.Resources;

namespace Spyglass.Engine.Tests.Resources;

public class ResourceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so cases never share this folder.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("spyglass-res-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static readonly byte[] TwoByOne = [255, 0, 0, 255, 0, 0, 255, 128];

    private void WritePng(string relative)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, TestPng.Encode(2, 1, TwoByOne));
    }

    [Fact]
    public void SpriteLoadsByPathWithoutExtension_DecodedAndCached()
    {
        WritePng("Avatars/12.png");
        var store = new ResourceStore(root);

        var sprite = store.LoadSprite("Avatars/12");
        Assert.Equal(2, sprite.Width);
        Assert.Equal(1, sprite.Height);
        Assert.Equal(TwoByOne, sprite.Texture.Pixels);
        // Two pixels give 0.02 world units, or 0.01 per pixel.
        Assert.Equal(0.02f, sprite.WorldSize.X, 5);
        Assert.Same(sprite, store.LoadSprite("Avatars/12"));
        // Backslashes and a written extension must lead to the same cached texture. Only the
        // texture is compared here, not the sprite.
        Assert.Same(sprite.Texture, store.LoadSprite("Avatars\\12.png").Texture);
    }

    [Theory]
    [InlineData("Avatars/99")]
    [InlineData("Missing/Deep/Name")]
    public void MissingSpriteFailsNamingThePath_AndTryLoadSaysNo(string path)
    {
        var store = new ResourceStore(root);
        var e = Assert.Throws<FileNotFoundException>(() => store.LoadSprite(path));
        Assert.Contains(path, e.Message);
        Assert.False(store.TryLoadSprite(path, out var none));
        Assert.Null(none);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Avatars/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void PathsThatLeaveTheRootAreRefused(string path)
    {
        WritePng("outside.png"); // exists, but above the store's root
        // With the root one level down, "../outside" points at a picture that really exists, so a
        // refusal has to come from the path check and not from a missing file.
        var store = new ResourceStore(Path.Combine(root, "inner"));
        Assert.ThrowsAny<ArgumentException>(() => store.LoadSprite(path));
        Assert.False(store.TryLoadSprite(path, out _));
    }

    [Fact]
    public void BrokenPictureFailsNamingThePath()
    {
        File.WriteAllText(Path.Combine(root, "Broken.png"), "not a png");
        var store = new ResourceStore(root);
        var e = Assert.Throws<InvalidDataException>(() => store.LoadSprite("Broken"));
        Assert.Contains("Broken", e.Message);
        // TryLoadSprite answers false for missing files and refused paths, but a picture that
        // exists and is broken still throws.
        Assert.Throws<InvalidDataException>(() => store.TryLoadSprite("Broken", out _));
    }

    [Fact]
    public void SpritesFromRawPixelsLoadByTheirPath_AndExtraFormatsPlugIn()
    {
        var store = new ResourceStore(root);
        var made = store.AddSprite("Generated/Dot", 2, 1, TwoByOne);
        // Nothing was written to disk under this path, so the sprite can only come from AddSprite.
        Assert.Same(made, store.LoadSprite("Generated/Dot"));

        File.WriteAllBytes(Path.Combine(root, "Icon.raw2x1"), TwoByOne);
        // The added extension is tried for a name given without one, and the file's bytes become
        // the pixels unchanged.
        store.AddPictureFormat(".raw2x1", (bytes, _) => new DecodedImage(2, 1, bytes));
        Assert.Equal(TwoByOne, store.LoadSprite("Icon").Texture.Pixels);
    }

    [Fact]
    public void FontsLoadByPathWithABoldFace_AndMissingOnesNameThePath()
    {
        Directory.CreateDirectory(Path.Combine(root, "Fonts"));
        // A single zero byte is no font, so this passes only while LoadFont leaves the contents
        // unparsed.
        File.WriteAllBytes(Path.Combine(root, "Fonts", "Body.ttf"), [0]);
        File.WriteAllBytes(Path.Combine(root, "Fonts", "Body-Bold.ttf"), [0]);
        var store = new ResourceStore(root);
        var font = store.LoadFont("Fonts/Body", "Fonts/Body-Bold");
        Assert.Equal(Path.Combine(root, "Fonts", "Body.ttf"), font.Path);
        Assert.Equal(Path.Combine(root, "Fonts", "Body-Bold.ttf"), font.Bold!.Path);
        Assert.Contains("Fonts/Nope", Assert.Throws<FileNotFoundException>(() => store.LoadFont("Fonts/Nope")).Message);
    }

    [Theory]
    [InlineData(0x41, true)]   // A
    [InlineData(0xE9, true)]   // é
    [InlineData(0x11F, true)]  // ğ (Turkish)
    [InlineData(0x17C, true)]  // ż (Polish)
    [InlineData(0x0644, true)] // lam
    [InlineData(0xFEFB, true)] // lam-alef ligature
    [InlineData(0xFB56, true)] // peh, presentation form
    [InlineData(0x2014, true)] // em dash
    [InlineData(0xFDD0, false)] // noncharacter
    [InlineData(0x7F, false)]
    [InlineData(0x1F600, false)]
    public void FontAtlasCodepointsCoverLatinAndArabic(int codepoint, bool inSet)
    {
        Assert.Equal(inSet, FontCodepoints.Contains(codepoint));
        var all = FontCodepoints.LatinAndArabic.ToArray();
        // Equality with the sorted, duplicate-free copy proves the set is strictly ascending.
        Assert.Equal(all.Order().Distinct(), all);
        Assert.Equal(all, FontCodepoints.LatinAndArabicArray());
    }
}
