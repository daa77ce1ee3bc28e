/*
 * Holds the pictures, texts and layout that BareLoop and EngineLoop share, so that a difference in
 * their times comes from how they draw and not from what. Pictures and texts are built once in
 * static fields; positions are pure functions of an index and a frame number. A change here
 * therefore changes both loops alike, but makes new figures incomparable with earlier ones.
 */
using System.Numerics;
using Spyglass.Engine.Resources;

namespace Spyglass.WindowBench;

/// <summary>
/// What both loops draw, frame by frame the same: one 4096×2048 artwork (panning slowly), 40 object
/// pictures (160×160 with soft edges, each its own texture, bobbing), 30 labels.
/// </summary>
public static class BusyScreen
{
    public const int Width = 540;
    public const int Height = 960;
    public const int Objects = 40;
    public const int Labels = 30;
    public const float LabelSize = 28;
    public const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public static readonly Texture Art = MakeArt(4096, 2048);
    public static readonly Texture[] ObjectPictures = Enumerable.Range(0, Objects).Select(MakeObject).ToArray();
    /// <summary>
    /// Index 0 gives "Object 1" and index 12 gives "Label 12 x84".
    /// </summary>
    public static readonly string[] LabelTexts = Enumerable.Range(0, Labels).Select(i => i < 10 ? $"Object {i + 1}" : $"Label {i} x{i * 7}").ToArray();

    /// <summary>The artwork's rectangle on screen: scaled to the window height, panning sideways.</summary>
    public static (Vector2 position, Vector2 size) ArtRect(int frame)
    {
        // Twice as wide as high, like the artwork: 1920×960. x swings between 0 and -1380, so the
        // 540-wide window stays covered; one swing takes about 628 frames.
        var size = new Vector2(Height * 2f, Height);
        var x = -(size.X - Width) * (0.5f + 0.5f * MathF.Sin(frame * 0.01f));
        return (new Vector2(x, 0), size);
    }

    /// <summary>
    /// Eight to a row: object 9 is in column 1, row 1, around (84, 180), and moves 10 pixels up and
    /// down. Adding i shifts each one's phase.
    /// </summary>
    public static Vector2 ObjectPosition(int i, int frame) =>
        new(20 + i % 8 * 64, 60 + i / 8 * 120 + 10 * MathF.Sin(frame * 0.05f + i));

    public const float ObjectSize = 80;

    /// <summary>
    /// The first ten stand in two rows of five, the others in two columns: label 13 is at (280,
    /// 676).
    /// </summary>
    public static Vector2 LabelPosition(int i) =>
        i < 10 ? new Vector2(10 + i % 5 * 105, 820 + i / 5 * 50) : new Vector2(20 + (i - 10) % 2 * 260, 660 + (i - 10) / 2 * 16);

    private static Texture MakeArt(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                rgba[i] = (byte)(x * 255 / w);
                rgba[i + 1] = (byte)(y * 255 / h);
                rgba[i + 2] = (byte)((x ^ y) & 0xFF);
                rgba[i + 3] = 255;
            }
        return new Texture("art", w, h, rgba);
    }

    private static Texture MakeObject(int n)
    {
        const int s = 160;
        var rgba = new byte[s * s * 4];
        for (var y = 0; y < s; y++)
            for (var x = 0; x < s; x++)
            {
                var i = (y * s + x) * 4;
                // Distance from the centre as a share of the radius: halfway out alpha is 127, and
                // from the edge to the corners the clamp holds it at 0.
                var d = Vector2.Distance(new Vector2(x, y), new Vector2(s / 2f)) / (s / 2f);
                rgba[i] = (byte)(n * 37 % 256);
                rgba[i + 1] = (byte)(n * 91 % 256);
                rgba[i + 2] = (byte)(255 - n * 5);
                rgba[i + 3] = (byte)(Math.Clamp(1 - d, 0, 1) * 255);
            }
        return new Texture($"object-{n}", s, s, rgba);
    }
}
