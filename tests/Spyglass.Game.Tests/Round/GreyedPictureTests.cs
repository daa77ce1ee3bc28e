/*
 * Checks that a greyed sprite comes out the same whether or not the texture still holds its
 * pixels. It greys a tiny picture once before and once after the pixels are released, using a
 * temporary folder as the resource root.
 */
using Spyglass.Engine;
using Spyglass.Engine.Resources;
using Spyglass.Game.Scenes.Round;

namespace Spyglass.Game.Tests.Round;

public class GreyedPictureTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("spyglass-grey-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void AStarAlreadyOnTheGpuIsGreyedFromItsFile()
    {
        // Two pixels of four bytes, alpha last: one opaque, one fully transparent. The decoder
        // registered below passes the bytes through as a 2×1 image.
        byte[] star = [250, 200, 40, 255, 10, 20, 30, 0];
        File.WriteAllBytes(Path.Combine(root, "star.raw"), star);
        var store = new ResourceStore(root);
        store.AddPictureFormat(".raw", (bytes, _) => new DecodedImage(2, 1, bytes));
        var early = RoundUi.Greyed(new GameInstance(new GameOptions()), store.LoadSprite("star"))!;

        // The desktop drops the pixels once it has uploaded them.
        store.LoadSprite("star").Texture.ReleasePixels();
        var late = RoundUi.Greyed(new GameInstance(new GameOptions()), store.LoadSprite("star"))!;

        // Greying must keep the transparent pixel transparent as well.
        Assert.Equal(early.Texture.Pixels.ToArray(), late.Texture.Pixels.ToArray());
        Assert.Equal(0, late.Texture.AlphaAt(1, 0));
    }
}
