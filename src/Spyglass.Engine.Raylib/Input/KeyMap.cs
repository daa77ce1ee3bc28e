/*
 * Translates raylib's key codes into the engine's own through one fixed lookup table. RaylibInput
 * asks it on a key's press and again on its release, and drops keys that have no entry. Typed text
 * takes another path, so a letter missing here can still be typed.
 */
using Raylib_cs;
using Spyglass.Engine.Input;

namespace Spyglass.Engine.Raylib.Input;

/// <summary>Which raylib keys the engine knows, and as what.</summary>
public static class KeyMap
{
    /// <summary>
    /// Several raylib keys may share one engine key: Kp1 and One both arrive as Key.One, so the
    /// game can't tell them apart. The indexer form lets a repeated raylib key silently replace the
    /// earlier entry instead of throwing.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ToEngine = new()
    {
        [KeyboardKey.Escape] = Key.Escape,
        [KeyboardKey.Space] = Key.Space,
        [KeyboardKey.Enter] = Key.Enter,
        [KeyboardKey.KpEnter] = Key.Enter,
        [KeyboardKey.Backspace] = Key.Backspace,
        [KeyboardKey.Tab] = Key.Tab,
        [KeyboardKey.Delete] = Key.Delete,
        [KeyboardKey.Left] = Key.Left,
        [KeyboardKey.Right] = Key.Right,
        [KeyboardKey.Up] = Key.Up,
        [KeyboardKey.Down] = Key.Down,
        [KeyboardKey.Home] = Key.Home,
        [KeyboardKey.End] = Key.End,
        [KeyboardKey.H] = Key.H,
        [KeyboardKey.P] = Key.P,
        [KeyboardKey.F11] = Key.F11,
        [KeyboardKey.F12] = Key.F12,
        // "+" is shift+"=" on most layouts; the keypad has its own.
        [KeyboardKey.Equal] = Key.Plus,
        [KeyboardKey.KpAdd] = Key.Plus,
        [KeyboardKey.Minus] = Key.Minus,
        [KeyboardKey.KpSubtract] = Key.Minus,
        [KeyboardKey.Zero] = Key.Zero,
        [KeyboardKey.Kp0] = Key.Zero,
        [KeyboardKey.LeftShift] = Key.LeftShift,
        [KeyboardKey.RightShift] = Key.RightShift,
        [KeyboardKey.LeftControl] = Key.LeftControl,
        [KeyboardKey.RightControl] = Key.RightControl,
        [KeyboardKey.V] = Key.V,
        [KeyboardKey.PageUp] = Key.PageUp,
        [KeyboardKey.PageDown] = Key.PageDown,
        [KeyboardKey.B] = Key.B,
        [KeyboardKey.One] = Key.One,
        [KeyboardKey.Kp1] = Key.One,
        [KeyboardKey.Two] = Key.Two,
        [KeyboardKey.Kp2] = Key.Two,
        [KeyboardKey.Three] = Key.Three,
        [KeyboardKey.Kp3] = Key.Three,
        [KeyboardKey.Four] = Key.Four,
        [KeyboardKey.Kp4] = Key.Four,
        [KeyboardKey.Five] = Key.Five,
        [KeyboardKey.Kp5] = Key.Five,
    };

    /// <summary>
    /// False for an unlisted key, with engineKey left at the enum's default value, so check the
    /// result before using it.
    /// </summary>
    public static bool TryMap(KeyboardKey key, out Key engineKey) => ToEngine.TryGetValue(key, out engineKey);
}
