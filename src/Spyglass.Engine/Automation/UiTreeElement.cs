using Spyglass.Engine.Rendering;

namespace Spyglass.Engine.Automation;

/// <summary>
/// One thing on screen as a script sees it. <see cref="Rect"/> is the part of it that shows, in window
/// pixels (origin top-left), after the masks above it and the window's edges; <see cref="Hit"/> says
/// whether a press at that rect's centre would reach it.
/// </summary>
public sealed record UiTreeElement(
    string Scene,
    string Path,
    string Name,
    string Kind,
    string? Text,
    string? Picture,
    ScreenRect Rect,
    bool Interactable,
    bool Hit,
    IReadOnlyList<(string name, object? value)> Fields);

/// <summary>The element kinds the engine knows; components may declare others through <see cref="IUiTreeElement"/>.</summary>
public static class UiTreeKinds
{
    public const string Button = "button";
    public const string Toggle = "toggle";
    public const string Input = "input";
    public const string Text = "text";
    public const string Image = "image";
    public const string Panel = "panel";
    public const string Object = "object";
    public const string Tile = "tile";
}
