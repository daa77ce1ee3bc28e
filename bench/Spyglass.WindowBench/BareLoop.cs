/*
 * Gives the figure to compare the engine against: it opens a window, uploads the BusyScreen
 * pictures and font, then draws them without any engine frame work. Positions come from BusyScreen
 * by frame number, and FrameStats times each pass and decides when to stop. The window must be
 * open before anything is uploaded, since textures and fonts need its graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Spyglass.Engine.Raylib.Rendering;
using EngineTexture = Spyglass.Engine.Resources.Texture;
using RL = Raylib_cs.Raylib;

namespace Spyglass.WindowBench;

/// <summary>The same screen drawn straight with raylib calls, textures and font set up the way the engine sets them up.</summary>
public static unsafe class BareLoop
{
    public static int Run(int warmup, int frames)
    {
        var stats = new FrameStats("bare", warmup, frames);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(BusyScreen.Width, BusyScreen.Height, "bare");
        var art = Upload(BusyScreen.Art);
        var objects = BusyScreen.ObjectPictures.Select(Upload).ToArray();
        var codepoints = Codepoints();
        var font = RL.LoadFontEx(BusyScreen.FontPath, FontCache.BucketFor(BusyScreen.LabelSize), codepoints, codepoints.Length);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Has no end of its own: Tick ends it once the warm-up and measured frames are done, 720
        // passes for 120 and 600.
        for (var frame = 1; ; frame++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            var (p, s) = BusyScreen.ArtRect(frame);
            Draw(art, p, new Vector2(s.X, s.Y));
            for (var i = 0; i < objects.Length; i++) Draw(objects[i], BusyScreen.ObjectPosition(i, frame), new Vector2(BusyScreen.ObjectSize));
            for (var i = 0; i < BusyScreen.Labels; i++)
                RL.DrawTextEx(font, BusyScreen.LabelTexts[i], BusyScreen.LabelPosition(i), BusyScreen.LabelSize, 0, Color.White);
            RL.EndDrawing();
            // Ticking after EndDrawing puts the buffer swap inside the measured interval.
            if (stats.Tick()) break;
        }
        RL.CloseWindow();
        stats.Print();
        return 0;
    }

    private static void Draw(Texture2D t, Vector2 p, Vector2 s) =>
        RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(p.X, p.Y, s.X, s.Y), Vector2.Zero, 0, Color.White);

    private static Texture2D Upload(EngineTexture texture)
    {
        Texture2D gpu;
        // The pixels stay pinned only during the call, which is enough because raylib uploads them
        // to the GPU before it returns.
        fixed (byte* pixels = texture.Pixels)
            gpu = RL.LoadTextureFromImage(new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        // The 4096×2048 artwork gets mipmaps, the 160×160 objects don't. The call updates
        // gpu.Mipmaps, which picks the filter below.
        if (texture.Width >= 256 && texture.Height >= 256) RL.GenTextureMipmaps(ref gpu);
        RL.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>
    /// Lists 1279 codepoints: printable ASCII, Latin-1 and the Arabic blocks with their
    /// presentation forms. The labels use only ASCII, but the others still take room in the font's
    /// atlas.
    /// </summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int a, int b) { for (var c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E); Range(0xA0, 0xFF); Range(0x600, 0x6FF); Range(0xFB50, 0xFDFF); Range(0xFE70, 0xFEFF);
        return list.ToArray();
    }
}
