/*
 * Turns name=value words into typed, range-checked values. The constructor splits and stores the
 * words, and each reader looks its key up through Has, which marks the key as known even when it
 * is absent and the fallback is returned. RejectUnknown then compares the stored keys with the
 * marked ones, so it has to run after the last read: a valid key not yet asked for would be
 * reported as unknown.
 */
using System.Globalization;

namespace Spyglass.ContentBuilder.Audio.Scores;

/// <summary>
/// The key=value words of one statement. Every key must be read once, so a misspelt setting is
/// reported instead of silently falling back to its default.
/// </summary>
internal sealed class Settings
{
    private readonly Dictionary<string, Token> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> known = new(StringComparer.Ordinal);
    private readonly string owner;
    private readonly Token at;

    public Settings(string owner, Token at, IEnumerable<Token> words)
    {
        this.owner = owner;
        this.at = at;
        foreach (var word in words)
        {
            var eq = word.Text.IndexOf('=');
            // Both sides must be non-empty: '=5' gives eq 0, and 'gain=' gives eq at the last
            // index. The first '=' splits, so 'a=b=c' stores 'b=c' under 'a'.
            if (eq <= 0 || eq == word.Text.Length - 1)
                throw word.Error($"expected a setting like name=value for {owner}, found '{word.Text}'");
            var key = word.Text[..eq];
            if (values.ContainsKey(key))
                throw word.Error($"'{key}' is set twice for {owner}");
            // The column moves on to the value, so value errors point there: for 'gain=-6' at
            // column 10, eq is 4 and '-6' is stored at column 15.
            values[key] = word with { Text = word.Text[(eq + 1)..], Column = word.Column + eq + 1 };
        }
    }

    public bool Has(string key)
    {
        known.Add(key);
        return values.ContainsKey(key);
    }

    public Token? Raw(string key) => Has(key) ? values[key] : null;

    public double Number(string key, double fallback, double min, double max)
    {
        if (Raw(key) is not { } token) return fallback;
        if (!double.TryParse(token.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            || double.IsNaN(value) || double.IsInfinity(value))
            throw token.Error($"{owner}: {key} must be a number, found '{token.Text}'");
        if (value < min || value > max)
            throw token.Error($"{owner}: {key} must be between {Format(min)} and {Format(max)}, found {token.Text}");
        return value;
    }

    public string? Word(string key) => Raw(key)?.Text;

    public T Choice<T>(string key, T fallback, IReadOnlyDictionary<string, T> choices)
    {
        if (Raw(key) is not { } token) return fallback;
        if (choices.TryGetValue(token.Text, out var value)) return value;
        throw token.Error($"{owner}: {key} must be one of {string.Join(", ", choices.Keys)}, found '{token.Text}'");
    }

    /// <summary>Call after reading every setting the statement takes.</summary>
    public void RejectUnknown()
    {
        foreach (var (key, token) in values)
        {
            if (known.Contains(key)) continue;
            var expected = known.Count == 0 ? "it takes no settings" : "expected " + string.Join(", ", known.Order(StringComparer.Ordinal));
            // Steps back over the '=' and the key to point at the name: 15 - 4 - 1 = 10.
            throw token.ErrorAt(-key.Length - 1, $"unknown setting '{key}' for {owner} ({expected})");
        }
    }

    public ScoreFormatException Error(string detail) => at.Error(detail);

    private static string Format(double v) => v.ToString(CultureInfo.InvariantCulture);
}
