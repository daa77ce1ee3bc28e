namespace Spyglass.Game.ProcessTests.Audio;

/// <summary>A test that needs PulseAudio's programs (and, with <see cref="NeedsDisplay"/>, a display or xvfb-run); skipped without them.</summary>
public sealed class PulseAudioFactAttribute : FactAttribute
{
    public bool NeedsDisplay { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? PulseAudioNullSink.MissingTools() ?? (NeedsDisplay ? MissingDisplay() : null);
        set => base.Skip = value;
    }

    private static string? MissingDisplay() =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || PulseAudioNullSink.FindOnPath("xvfb-run") is not null
            ? null
            : "no display and no xvfb-run on this machine (apt-get install xvfb xauth)";
}
