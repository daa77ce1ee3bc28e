/*
 * Runs the shared fuzz loop over the preferences parser, turning its null-plus-reason result into
 * the exception the loop counts as a refusal. Anything else that escapes fails the run.
 */
using System.Text;
using Spyglass.Engine.Storage;
using Spyglass.Testing.Fuzzing;
using Xunit.Abstractions;

namespace Spyglass.Engine.Tests.Storage;

/// <summary>Mutated preference files into the reader: each parses or is refused, never throws anything else.</summary>
public sealed class PrefsFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void Mutated_preferences_parse_or_are_refused()
    {
        // Starting points for mutation: a typical file, a number beyond float range (1e39) with a
        // null section, and a file opening with a byte order mark.
        string[] seeds =
        [
            "{\n  \"Ints\": {\n    \"MusicVolume\": 1,\n    \"Bonus20\": 1,\n    \"AvatarID\": -1\n  },\n  \"Floats\": {\n    \"Zoom\": 1.5\n  },\n" +
            "  \"Strings\": {\n    \"DeviceUptime\": \"5000000\",\n    \"DisplayName\": \"Ada ☂ عربي\"\n  }\n}",
            "{\"Ints\":{},\"Floats\":{\"Huge\":1e39},\"Strings\":null}",
            "\uFEFF{\"Ints\":{\"a\":1}}",
        ];
        var report = FuzzLoop.Run("preferences", seeds.Select(Encoding.UTF8.GetBytes).ToList(), input =>
        {
            if (PlayerPrefs.Parse(input, out var problem) is not null) return;
            // Not a FormatException, so the loop reports a silent refusal as a failure.
            if (problem is null) throw new InvalidOperationException("refused without a reason");
            throw new FormatException(problem); // refused, with its reason: what the game logs
        }, e => e is FormatException);
        output.WriteLine(report.ToString());
        Assert.True(report.Inputs > 100);
    }
}
