namespace Spyglass.Engine.Audio;

/// <summary>How far into its clip a voice is, on a clock given in seconds; pitch speeds it up.</summary>
internal struct Playhead
{
    private double position;
    private double since;
    private float pitch;
    private bool running;

    public void Start(double now, float pitch)
    {
        position = 0;
        since = now;
        this.pitch = pitch;
        running = true;
    }

    public readonly double PositionAt(double now) => running ? position + Math.Max(0, now - since) * Math.Abs(pitch) : position;

    public void SetPitch(double now, float value)
    {
        position = PositionAt(now);
        since = now;
        pitch = value;
    }

    public void Pause(double now)
    {
        position = PositionAt(now);
        running = false;
    }

    public void Resume(double now)
    {
        if (running) return;
        since = now;
        running = true;
    }

    /// <summary>Seconds into a clip of <paramref name="length"/>, wrapped when it loops.</summary>
    public readonly double ClipTime(double now, float length, bool loop)
    {
        var p = PositionAt(now);
        if (length <= 0) return 0;
        return loop ? p % length : Math.Min(p, length);
    }

    /// <summary>Whether a clip that does not loop has run out (with a little slack for clock rounding).</summary>
    public readonly bool HasEnded(double now, float length) => PositionAt(now) + 1e-6 >= length;
}
