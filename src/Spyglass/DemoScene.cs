/*
 * Shows a hand-drawn test screen. Register adds a scene whose root carries a DemoScreen, which
 * finds or creates the compositor in Awake and joins it as a draw layer while enabled. Update
 * advances the clock and the pointer text; Emit turns that state into quads and text, computing
 * every position from the current screen size. Nothing is kept between frames but the clock, the
 * press count and the text.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Raylib.Rendering;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Typography;

namespace Spyglass;

/// <summary>
/// A stand-in start screen until the game's own scenes take over: draws straight into the draw list
/// (a picture, Latin and Arabic text, a button, a clipped scrolling list, something moving, the pointer)
/// so the window can be looked at.
/// </summary>
public static class DemoScene
{
    public static void Register(GameInstance game) =>
        game.Scenes.Register(0, "Demo", scene => scene.CreateRoot("Demo").AddComponent<DemoScreen>());
}

public sealed class DemoScreen : Behaviour, IDrawLayer
{
    private static readonly FontAsset Font = new("DejaVu Sans", FontCache.DefaultFontPath,
        new FontAsset("DejaVu Sans Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"));

    /// <summary>
    /// Shaped once per process, since Emit draws the same strings every time.
    /// </summary>
    private static readonly string Arabic = ArabicShaper.Shape("ابحث عن الأشياء المخفية");
    private static readonly string ArabicLevel = ArabicShaper.Shape("المستوى 12");
    private static readonly string[] Rows = Enumerable.Range(1, 12).Select(i => $"Level {i}").ToArray();

    private Compositor? compositor;
    private Texture? sky;
    /// <summary>
    /// The estimate serves until Awake finds a real measurer, so Label always has one to call.
    /// </summary>
    private ITextMeasurer measurer = new EstimatingTextMeasurer();
    private float offset;
    private int presses;
    private string pointerText = "";

    public int SortOrder => 0;
    public int SceneOrder => Scene.LoadOrder;
    public bool IsVisible => IsActiveAndEnabled;

    protected override void Awake()
    {
        sky = MakeSky(256, 256);
        measurer = Game.GetService<ITextMeasurer>() ?? measurer;
        compositor = Game.GetService<Compositor>();
        // A compositor made here is registered both as a service, so that later lookups find this
        // same one, and as a system of the game.
        if (compositor is null)
        {
            compositor = new Compositor();
            Game.SetService(compositor);
            Game.AddSystem(compositor);
        }
    }

    /// <summary>
    /// Paired with OnDisable, so the layer is listed only while enabled. Without a compositor both
    /// do nothing, which is why Awake has to set it first.
    /// </summary>
    protected override void OnEnable() => compositor?.Add(this);
    protected override void OnDisable() => compositor?.Remove(this);

    protected override void Update()
    {
        // Seconds since the start; it drives both the sliding square and the scrolling list.
        offset += Time.DeltaTime;
        var input = Game.Input;
        if (input.PointerPressed) presses++;
        if (input.GetKeyDown(Key.Escape)) Game.Platform.Quit();
        pointerText = $"pointer {input.PointerPosition.X:0},{input.PointerPosition.Y:0}  presses {presses}";
    }

    /// <summary>
    /// Later items cover earlier ones, so the order of calls is the stacking order: sky before
    /// titles, button border before its face, pointer mark last.
    /// </summary>
    public void Emit(DrawList list)
    {
        list.ClearColor = Color.FromHex("#14213D");
        float w = Game.Screen.Width, h = Game.Screen.Height;
        var white = new Color32(255, 255, 255, 255);

        Quad(list, sky, 0, 0, w, h * 0.45f, white);
        Label(list, "Spyglass", true, h * 0.06f, w / 2, h * 0.08f, new Color32(255, 255, 255, 255));
        Label(list, Arabic, false, h * 0.035f, w / 2, h * 0.18f, new Color32(255, 240, 200, 255));
        Label(list, ArabicLevel, false, h * 0.03f, w / 2, h * 0.24f, new Color32(255, 240, 200, 255));

        // Something that moves: a square sliding across under the sky.
        var x = (MathF.Sin(offset * 1.5f) * 0.5f + 0.5f) * (w - 60);
        // The sine is mapped from -1..1 to 0..1 and then to 0..w - 60, so the square stays on
        // screen: at width 540, x runs from 0 to 480 and back in about 4.2 seconds.
        Quad(list, null, x, h * 0.37f, 60, 40, new Color32(252, 163, 17, 255));

        // A button.
        float bw = w * 0.5f, bh = h * 0.07f, bx = (w - bw) / 2, by = h * 0.48f;
        // Uses the same rectangle as the button's face, without the 3-pixel border.
        var held = Game.Input.PointerHeld && new ScreenRect(bx, by, bw, bh).Contains(Game.Input.PointerPosition);
        Quad(list, null, bx - 3, by - 3, bw + 6, bh + 6, new Color32(255, 255, 255, 255));
        Quad(list, null, bx, by, bw, bh, held ? new Color32(30, 120, 60, 255) : new Color32(46, 160, 90, 255));
        Label(list, "Play", true, bh * 0.5f, w / 2, by + bh * 0.25f, white);

        // A list scrolling inside a clipped panel.
        float px = w * 0.1f, py = h * 0.6f, pw = w * 0.8f, ph = h * 0.25f, row = ph / 4;
        Quad(list, null, px, py, pw, ph, new Color32(229, 229, 229, 255));
        list.PushClip(new ScreenRect(px, py, pw, ph));
        // Half a row per second, wrapping after all twelve rows, so every 24 seconds. At height
        // 960 a row is 60 pixels, the speed 30 pixels a second and the wrap comes at 720.
        var scroll = offset * row * 0.5f % (row * Rows.Length);
        // The rows are laid out twice so the panel stays full near the wrap: with scroll just
        // under 12 rows, indexes 12 to 15 fill it and show Level 1 to 4 again. Twelve is even, so
        // the stripes do not change colour when it wraps.
        for (var i = 0; i < Rows.Length * 2; i++)
        {
            var ry = py + i * row - scroll;
            // Skips rows wholly outside the panel; the clip cuts those partly inside.
            if (ry > py + ph || ry + row < py) continue;
            Quad(list, null, px + 8, ry + 4, pw - 16, row - 8, i % 2 == 0 ? new Color32(20, 33, 61, 255) : new Color32(60, 80, 120, 255));
            list.AddText(Font, false, row * 0.45f, 0, Rows[i % Rows.Length], new Vector2(px + 20, ry + row * 0.27f), 0, white);
        }
        // Must match the PushClip above, or the pointer text and mark below would be clipped to
        // the panel.
        list.PopClip();

        list.AddText(Font, false, h * 0.02f, 0, pointerText, new Vector2(10, h - h * 0.04f), 0, new Color32(200, 200, 200, 255));
        if (Game.Input.PointerHeld)
        {
            var p = Game.Input.PointerPosition;
            Quad(list, null, p.X - 6, p.Y - 6, 12, 12, new Color32(255, 80, 80, 255));
        }
    }

    private static void Quad(DrawList list, Texture? texture, float x, float y, float w, float h, Color32 color) =>
        list.AddQuad(texture, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h),
            Vector2.Zero, Vector2.One, color);

    /// <summary>
    /// Centres the text on centreX by its measured width; top is used as given.
    /// </summary>
    private void Label(DrawList list, string text, bool bold, float size, float centreX, float top, Color32 color)
    {
        var width = measurer.Measure(Font, bold, size, 0, text).X;
        list.AddText(Font, bold, size, 0, text, new Vector2(centreX - width / 2, top), 0, color);
    }

    /// <summary>
    /// Fills four bytes per pixel, row by row from the top, fading from (40, 90, 170) to (100, 170,
    /// 230). The height must be at least 2, because t divides by h - 1.
    /// </summary>
    private static Texture MakeSky(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var t = y / (float)(h - 1);
                var i = (y * w + x) * 4;
                rgba[i] = (byte)(40 + 60 * t);
                rgba[i + 1] = (byte)(90 + 80 * t);
                rgba[i + 2] = (byte)(170 + 60 * t);
                rgba[i + 3] = 255;
                // A round sun in the corner.
                var dx = x - w * 0.8f;
                var dy = y - h * 0.25f;
                // Compares squared distances, so no root is needed: a radius of 24 pixels around
                // (204.8, 64) in the 256x256 picture.
                if (dx * dx + dy * dy < 24 * 24) { rgba[i] = 255; rgba[i + 1] = 214; rgba[i + 2] = 10; }
            }
        return new Texture("demo-sky", w, h, rgba);
    }
}
