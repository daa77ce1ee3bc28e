/*
 * Runs the shared screen as a small game with one scene, whose single component, BusyLayer, takes
 * its positions in Update and hands quads and texts to the compositor's draw list in Emit.
 * StatsSystem ticks FrameStats at the end of each frame and asks the platform to quit when enough
 * are measured. DesktopHost runs the game with VSync and the frame cap off, so that neither hides
 * the cost of a frame.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Raylib;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.Resources;

namespace Spyglass.WindowBench;

/// <summary>The busy screen through the whole engine: game frame, compositor, draw list, desktop host.</summary>
public static class EngineLoop
{
    public static int Run(int warmup, int frames, string? screenshot = null)
    {
        var stats = new FrameStats("engine", warmup, frames);
        var game = new GameInstance(new GameOptions { ScreenWidth = BusyScreen.Width, ScreenHeight = BusyScreen.Height });
        game.Scenes.Register(0, "Busy", scene => scene.CreateRoot("Busy").AddComponent<BusyLayer>());
        game.AddSystem(new StatsSystem(game, stats));
        var host = new DesktopHost(new DesktopHostOptions
        {
            Title = "engine",
            Width = BusyScreen.Width,
            Height = BusyScreen.Height,
            TargetFps = 0,
            VSync = false,
            ScreenshotPath = screenshot,
            ScreenshotAfterFrames = 10,
        });
        var code = host.Run(game);
        // A screenshot run may end before the warm-up does, and Print can't average an empty list,
        // so it is left out.
        if (screenshot is null) stats.Print();
        return code;
    }

    private sealed class StatsSystem(GameInstance game, FrameStats stats) : IFrameSystem
    {
        public void OnEndOfFrame()
        {
            if (stats.Tick()) game.Platform.Quit();
        }
    }

    private sealed class BusyLayer : Behaviour, IDrawLayer
    {
        private static readonly FontAsset Font = new("DejaVu Sans", BusyScreen.FontPath);
        /// <summary>
        /// Allocated once and overwritten each frame, so the layer's own arrays add nothing to the
        /// allocation figures.
        /// </summary>
        private readonly Vector2[] objects = new Vector2[BusyScreen.Objects];
        private (Vector2 position, Vector2 size) art;

        public int SortOrder => 0;
        public int SceneOrder => Scene.LoadOrder;
        public bool IsVisible => true;

        /// <summary>
        /// Adding itself to the compositor is what gets the layer drawn; being a component alone
        /// only brings the Update calls.
        /// </summary>
        protected override void Awake() => Game.Compositor.Add(this);

        /// <summary>
        /// Emit reads what is stored here; before the first Update the artwork and positions are
        /// still all zero.
        /// </summary>
        protected override void Update()
        {
            var frame = Time.FrameCount;
            art = BusyScreen.ArtRect(frame);
            for (var i = 0; i < objects.Length; i++) objects[i] = BusyScreen.ObjectPosition(i, frame);
        }

        /// <summary>
        /// Adds artwork, objects and labels in the order BareLoop draws them, with the same sizes;
        /// the white tint leaves texture colours as they are.
        /// </summary>
        public void Emit(DrawList list)
        {
            var white = new Color32(255, 255, 255, 255);
            Quad(list, BusyScreen.Art, art.position, art.size, white);
            for (var i = 0; i < objects.Length; i++)
                Quad(list, BusyScreen.ObjectPictures[i], objects[i], new Vector2(BusyScreen.ObjectSize), white);
            for (var i = 0; i < BusyScreen.Labels; i++)
                list.AddText(Font, false, BusyScreen.LabelSize, 0, BusyScreen.LabelTexts[i], BusyScreen.LabelPosition(i), 0, white);
        }

        /// <summary>
        /// Corners go round from top left by top right and bottom right to bottom left, with
        /// texture coordinates from 0 to 1, so the whole picture is shown.
        /// </summary>
        private static void Quad(DrawList list, Texture texture, Vector2 p, Vector2 s, Color32 c) =>
            list.AddQuad(texture, p, p + new Vector2(s.X, 0), p + s, p + new Vector2(0, s.Y), Vector2.Zero, Vector2.One, c);
    }
}
