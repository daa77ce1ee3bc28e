namespace Spyglass.Engine.Rendering;

/// <summary>
/// Tells when a frame would show exactly what the window shows already (the same visible commands, at the
/// same window size), so that it need not be drawn nor swapped: a still screen then costs next to nothing
/// (a splash over the menu loading beneath, a screen waiting for a tap). Every <see cref="MaxSkipped"/>
/// frames one is drawn all the same, so a window whose picture the desktop lost (uncovered without a
/// compositor) gets it back soon. Reuses its buffers, so steady frames don't allocate.
/// </summary>
public sealed class UnchangedFrames
{
    /// <summary>At most this many frames in a row go undrawn (a quarter of a second at 60 frames per second).</summary>
    public const int MaxSkipped = 15;

    private readonly DrawListSnapshot shown = new();
    private bool hasShown;
    private int shownFrom;
    private int shownWidth;
    private int shownHeight;

    /// <summary>How many frames in a row have not been drawn.</summary>
    public int Skipped { get; private set; }

    /// <summary>
    /// Whether <paramref name="list"/>, drawn from command <paramref name="from"/> on (what comes before is
    /// hidden, see <see cref="DrawListOcclusion"/>) into a window of <paramref name="width"/> ×
    /// <paramref name="height"/>, shows what the last drawn frame showed; when true the frame counts as skipped.
    /// </summary>
    public bool CanSkip(DrawList list, int from, int width, int height)
    {
        if (!hasShown || from != shownFrom || width != shownWidth || height != shownHeight || Skipped >= MaxSkipped ||
            !shown.Matches(list, from)) return false;
        Skipped++;
        return true;
    }

    /// <summary>Notes that <paramref name="list"/> was drawn, from command <paramref name="from"/> on, into a window of that size.</summary>
    public void Drawn(DrawList list, int from, int width, int height)
    {
        shown.Take(list);
        hasShown = true;
        shownFrom = from;
        shownWidth = width;
        shownHeight = height;
        Skipped = 0;
    }

    /// <summary>The next frame is drawn whatever it holds (the window came back, or its picture may be lost).</summary>
    public void Forget() => hasShown = false;
}
