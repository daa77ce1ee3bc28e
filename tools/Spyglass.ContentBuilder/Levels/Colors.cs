/*
 * Turns the colour and blend names written in recipes into Skia values, and mixes or shades
 * colours. Missing text falls back to a default, while text that is present but wrong throws
 * ContentException, so a typo stops the build.
 */
using System.Globalization;
using SkiaSharp;

namespace Spyglass.ContentBuilder.Levels;

public static class Colors
{
    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public static SKColor Parse(string? text, SKColor fallback)
    {
        if (string.IsNullOrEmpty(text)) return fallback;
        var hex = text.TrimStart('#');
        // The leading # is optional, since it was trimmed above.
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new ContentException($"bad colour '{text}' (expected #rrggbb or #rrggbbaa)");
        // Six digits give an opaque colour. With eight, alpha is the last byte: "#ff800040" gives
        // red 255, green 128, blue 0, alpha 64.
        return hex.Length == 6
            ? new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// A non-empty list wins over the single colour; the result has at least one element.
    /// </summary>
    public static SKColor[] ParseAll(string[]? texts, string? single, SKColor fallback)
    {
        if (texts is { Length: > 0 }) return texts.Select(t => Parse(t, fallback)).ToArray();
        return [Parse(single, fallback)];
    }

    /// <summary>
    /// Expects t from 0 to 1. Casting truncates, so halfway from 0 to 255 is 127.
    /// </summary>
    public static SKColor Lerp(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Clamping stops bright channels wrapping: 200 * 1.5 becomes 255. Alpha is kept.
    /// </summary>
    public static SKColor Shade(SKColor c, float factor) => new(
        (byte)Math.Clamp(c.Red * factor, 0, 255), (byte)Math.Clamp(c.Green * factor, 0, 255),
        (byte)Math.Clamp(c.Blue * factor, 0, 255), c.Alpha);

    public static SKBlendMode Blend(string? name) => name switch
    {
        null or "" or "Normal" => SKBlendMode.SrcOver,
        "Multiply" => SKBlendMode.Multiply,
        "Screen" => SKBlendMode.Screen,
        "Overlay" => SKBlendMode.Overlay,
        "Plus" => SKBlendMode.Plus,
        "SoftLight" => SKBlendMode.SoftLight,
        "Darken" => SKBlendMode.Darken,
        "Lighten" => SKBlendMode.Lighten,
        "Color" => SKBlendMode.Color,
        _ => throw new ContentException($"unknown blend '{name}'"),
    };
}
