namespace Spyglass.Platform.Content;

/// <summary>
/// What counts as a plain name. Keys and catalog file names end up in paths and URLs, so nothing with a
/// separator, a drive, a dot-dot or a control character gets that far.
/// </summary>
public static class ContentNames
{
    public const int MaxLength = 128;

    /// <summary>A content key: letters, digits, '_' and '-' ("Sheet_12").</summary>
    public static bool IsPlainKey(string? key) => IsPlain(key, allowDot: false);

    /// <summary>A file name next to the catalog: like a key, plus '.' inside ("Sheet_12.bundle"); never "." or "..".</summary>
    public static bool IsPlainFileName(string? name) => IsPlain(name, allowDot: true) && name![0] != '.';

    /// <summary>
    /// A zip entry name that stays inside the bundle: relative, '/' as the only separator, no empty,
    /// "." or ".." parts, no drive letters or control characters.
    /// </summary>
    public static bool IsSafeEntryName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 512) return false;
        if (name[0] == '/' || name.Contains('\\') || name.Contains(':')) return false;
        foreach (var c in name)
            if (char.IsControl(c)) return false;
        foreach (var part in name.Split('/'))
            if (part is "" or "." or "..") return false;
        return true;
    }

    private static bool IsPlain(string? s, bool allowDot)
    {
        if (string.IsNullOrEmpty(s) || s.Length > MaxLength) return false;
        foreach (var c in s)
        {
            var ok = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-' || (allowDot && c == '.');
            if (!ok) return false;
        }
        return !s.Contains("..", StringComparison.Ordinal);
    }
}
