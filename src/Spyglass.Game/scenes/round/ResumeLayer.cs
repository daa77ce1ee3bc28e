/*
 * Builds the full-screen countdown layer, stores it and its digit in UIGameManager, and leaves it
 * hidden until that component shows it.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Round;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes.Round;

/// <summary>The 3-2-1 before the clock runs again; it catches every tap meanwhile.</summary>
internal static class ResumeLayer
{
    public static void Build(Transform root, UIGameManager ui)
    {
        var layer = UiFactory.CreateStretched("ResumeCanvas", root);
        // Lighter than the default 0.6 so the art stays readable, yet still a tap target over the
        // full screen.
        RoundUi.Dimmer(layer.Transform, "Dim", 0.45f);
        var ready = RoundUi.Localized(layer.Transform, "Ready", "GetReady", 80, Palette.Cream, bold: true, outline: 5);
        GameUi.Place(ready.GameObject, new Vector2(0.5f, 0.5f), new Vector2(900, 120), new Vector2(0, 260));
        var disc = GameUi.Picture(layer.Transform, "Disc", UiArt.For(root.Game).Disc(360, Palette.Gold, Palette.GoldDeep, Color.White, 12));
        GameUi.Place(disc.GameObject, new Vector2(0.5f, 0.5f), new Vector2(360, 360), Vector2.Zero);
        // Added after the disc so that it lies on top. The "3" is only the first text; counting is
        // done through ResumeCounterText, as nothing here runs a timer.
        var digit = GameUi.Label(layer.Transform, "ResumeCounter", "3", 240, Color.White, bold: true, outline: 8);
        GameUi.Place(digit.GameObject, new Vector2(0.5f, 0.5f), new Vector2(360, 300), new Vector2(0, 10));
        ui.ResumeCanvas = layer;
        ui.ResumeCounterText = digit;
        layer.SetActive(false);
    }
}
