namespace Spyglass.Platform.Content;

/// <summary>
/// How long a download may take. A server that drips bytes passes any stall timer, so each request also
/// has a total deadline (the headers' time, a grace period and the time the body takes at the minimum
/// rate, capped) and, once the grace period is over, must keep an average of at least
/// <see cref="MinBytesPerSecond"/>.
/// </summary>
internal sealed record DownloadLimits(TimeSpan Headers, TimeSpan Stall, TimeSpan Grace, long MinBytesPerSecond, TimeSpan MaxTotal)
{
    public static readonly DownloadLimits Default = new(
        Headers: TimeSpan.FromSeconds(20),
        Stall: TimeSpan.FromSeconds(20),
        Grace: TimeSpan.FromSeconds(15),
        MinBytesPerSecond: 8 * 1024,
        MaxTotal: TimeSpan.FromMinutes(15));

    /// <summary>The whole request, headers to last byte, for a body of <paramref name="size"/> bytes.</summary>
    public TimeSpan DeadlineFor(long size)
    {
        var body = TimeSpan.FromSeconds(Math.Max(0, size) / (double)Math.Max(1, MinBytesPerSecond));
        var total = Headers + Grace + body;
        return total < MaxTotal ? total : MaxTotal;
    }

    /// <summary>Null while <paramref name="received"/> bytes after <paramref name="elapsed"/> are fast enough; else why not.</summary>
    public string? TooSlow(long received, TimeSpan elapsed) =>
        elapsed > Grace && received < MinBytesPerSecond * elapsed.TotalSeconds
            ? $"only {received} bytes arrived in {elapsed.TotalSeconds:0} s, below the {MinBytesPerSecond} bytes a second a download needs"
            : null;
}
