using Spyglass.Engine.Objects;
using Spyglass.Game.Platform;

namespace Spyglass.Platform.Content;

/// <summary>
/// A load of the content service. The worker thread only ever writes <see cref="workerProgress"/>; the
/// frame pump copies it into what the game reads and completes the operation, so its visible state
/// changes only between frames.
/// </summary>
internal sealed class ContentOperation(string key) : IContentOperation
{
    private int workerProgressBits;

    public string Key { get; } = key;
    public bool IsDone { get; private set; }
    public float PercentComplete { get; private set; }
    public ContentStatus Status { get; private set; }
    public Template? Result { get; private set; }
    public string? Error { get; private set; }

    internal Task<Func<Template>>? Work;

    // Where the time of a load went, for the verbose log: asked, worker started, read, worker done.
    internal readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();
    internal long WorkerStartedMs, ReadMs, WorkerDoneMs;

    /// <summary>Worker side: the latest fraction (never moves back).</summary>
    internal void ReportProgress(float fraction)
    {
        while (true)
        {
            var old = Volatile.Read(ref workerProgressBits);
            if (BitConverter.Int32BitsToSingle(old) >= fraction) return;
            if (Interlocked.CompareExchange(ref workerProgressBits, BitConverter.SingleToInt32Bits(fraction), old) == old) return;
        }
    }

    /// <summary>Main thread: shows the worker's progress, held below 1 until the load is done.</summary>
    internal void PublishProgress() =>
        PercentComplete = Math.Clamp(BitConverter.Int32BitsToSingle(Volatile.Read(ref workerProgressBits)), PercentComplete, 0.99f);

    internal void Succeed(Template template)
    {
        Result = template;
        PercentComplete = 1;
        Status = ContentStatus.Succeeded;
        IsDone = true;
    }

    internal void Fail(string error)
    {
        Error = error;
        Status = ContentStatus.Failed;
        IsDone = true;
    }
}
