using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Audio;
using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Typography;

namespace Spyglass.Desktop.Smoke;

/// <summary>
/// A screen with one of everything the renderer does, at places the smoke test knows: a picture, Latin
/// and Arabic text, a button, nested clips, a triangle, an outlined label and a quad that moves with game
/// time, over a still backdrop.
/// </summary>
public sealed class SmokeScreen : Behaviour, IDrawLayer
{
    public static readonly Color32 Background = new(20, 20, 40, 255);
    public static readonly Color32 CheckerA = new(200, 40, 40, 255);
    public static readonly Color32 CheckerB = new(40, 200, 40, 255);
    public static readonly Color32 Mover = new(0, 120, 255, 255);

    private static readonly FontAsset Font = new("DejaVu Sans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
    private static readonly string Arabic = ArabicShaper.Shape("مرحبا بالعالم");

    private Compositor? compositor;
    private Texture? checker;

    public int SortOrder => 0;
    public int SceneOrder => Scene.LoadOrder;
    public bool IsVisible => true;

    /// <summary>Left edge of the moving quad at game time t.</summary>
    public static float MoverX(double t) => 20 + 100 * (float)t;

    protected override void Awake()
    {
        checker = MakeChecker();
        compositor = Game.GetService<Compositor>();
        compositor!.Add(this);
        var audio = Game.RequireService<IAudioDevice>();
        var samples = Enumerable.Range(0, 8820).Select(i => 0.2f * MathF.Sin(i * 2 * MathF.PI * 440 / 44100)).ToArray();
        var voice = audio.Play(new AudioClip("beep", null, 0.2f, 1, 44100, samples), 0.5f, 1f, loop: false);
        Console.WriteLine($"audio ready {audio.IsReady} voice playing {voice.IsPlaying}");
        Console.WriteLine($"measured {Game.RequireService<ITextMeasurer>().Measure(Font, false, 32, 0, "Smoke 123").X:0}");
    }

    public void Emit(DrawList list)
    {
        list.ClearColor = new Color(Background.R / 255f, Background.G / 255f, Background.B / 255f);
        var white = new Color32(255, 255, 255, 255);
        // A full-window backdrop, as real screens have: still, so the renderer draws it from its cache.
        Quad(list, null, 0, 0, 400, 600, Background);
        Quad(list, checker, 20, 20, 128, 128, white);
        list.AddText(Font, false, 32, 0, "Smoke 123", new Vector2(170, 30), 0, white);
        list.AddText(Font, false, 32, 0, Arabic, new Vector2(170, 90), 0, white);

        Quad(list, null, 20, 180, 200, 60, new Color32(46, 160, 90, 255));
        list.AddText(Font, true, 28, 0, "Play", new Vector2(90, 193), 0, white);

        list.PushClip(new ScreenRect(20, 270, 200, 100));
        Quad(list, null, 0, 250, 400, 150, new Color32(220, 0, 0, 255));
        list.PushClip(new ScreenRect(100, 300, 300, 200));
        Quad(list, null, 0, 0, 400, 600, new Color32(255, 220, 0, 255));
        list.PopClip();
        list.PopClip();

        // A still label outlined the way the UI outlines (see-through, under the text), before the mover; and outlines
        // at other sizes: round, turned, faux bold, and wider than the glyph pages' margins allow in one pass.
        var outline = new Color32(90, 20, 120, 200);
        list.AddText(Font, false, 28, 0, "Outlined", new Vector2(200, 545), 0, white, outline, 2.5f);
        list.AddText(Font, false, 24, 0, "Round 12", new Vector2(240, 180), 0, white, outline, 1.5f, 0.7f);
        list.AddText(Font, false, 30, 0, "Tilted", new Vector2(250, 215), 12, white, new Color32(0, 0, 0, 255), 2);
        list.AddText(Font, true, 22, 1, "Bold 0/6", new Vector2(240, 262), 0, new Color32(255, 200, 60, 255), outline, 1);
        list.AddText(Font, false, 56, 0, "Big", new Vector2(150, 462), 0, white, new Color32(0, 0, 0, 220), 9);

        Quad(list, null, MoverX(Time.Time), 420, 40, 40, Mover);

        var purple = new Color32(150, 60, 200, 255);
        list.AddTriangle(null, new DrawVertex(new Vector2(300, 450), Vector2.Zero, purple),
            new DrawVertex(new Vector2(380, 450), Vector2.Zero, purple), new DrawVertex(new Vector2(340, 520), Vector2.Zero, purple));
    }

    private static void Quad(DrawList list, Texture? texture, float x, float y, float w, float h, Color32 color) =>
        list.AddQuad(texture, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h),
            Vector2.Zero, Vector2.One, color);

    // 8×8 cells: A at the top left.
    private static Texture MakeChecker()
    {
        var rgba = new byte[64 * 64 * 4];
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                var c = ((x / 8) + (y / 8)) % 2 == 0 ? CheckerA : CheckerB;
                var i = (y * 64 + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, 255);
            }
        return new Texture("checker", 64, 64, rgba);
    }
}

/// <summary>Prints what the engine sees, one event a line ("press 12 100,120"), and quits on Escape.</summary>
public sealed class InputLogger : Behaviour
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private int screenVersion = -1;

    protected override void OnApplicationPause(bool paused) => Console.WriteLine($"pause {paused} {Time.FrameCount} {Time.Time:0.000}");
    protected override void OnApplicationFocus(bool focused) => Console.WriteLine($"focus {focused} {Time.FrameCount}");

    protected override void Update()
    {
        var input = Game.Input;
        var frame = Time.FrameCount;
        if (frame == 1) Console.WriteLine("ready");
        if (Game.Screen.Version != screenVersion)
        {
            screenVersion = Game.Screen.Version;
            Console.WriteLine($"screen {Game.Screen.Width}x{Game.Screen.Height} {frame}");
        }
        if (input.PointerPressed) Console.WriteLine($"press {frame} {input.PointerPosition.X:0},{input.PointerPosition.Y:0}");
        if (input.PointerReleased) Console.WriteLine($"release {frame} {input.PointerPosition.X:0},{input.PointerPosition.Y:0}");
        foreach (var t in input.Touches)
            if (t.Phase is TouchPhase.Began or TouchPhase.Ended) Console.WriteLine($"touch {t.FingerId} {t.Phase} {frame}");
        foreach (var k in Keys)
        {
            if (input.GetKeyDown(k)) Console.WriteLine($"keydown {k} {frame}");
            if (input.GetKeyUp(k)) Console.WriteLine($"keyup {k} {frame}");
        }
        if (input.TypedText.Length > 0) Console.WriteLine($"text {input.TypedText}");
        if (input.WheelDelta != 0) Console.WriteLine($"wheel {input.WheelDelta}");
        if (input.GetKeyUp(Key.Escape)) Game.Platform.Quit();
        // Never hang a test run.
        if (Time.UnscaledTime > 20) Game.Platform.Quit();
    }
}
