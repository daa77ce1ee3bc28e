/*
 * Drives sequences from one list: Start runs a new one to its first wait, Tick and TickEndOfFrame
 * resume those whose wait is over, and finished ones are removed only at the end of
 * TickEndOfFrame.
 */
namespace Spyglass.Engine.Coroutines;

/// <summary>Holds every running sequence of a game; ticks them after Update and at the end of the frame.</summary>
internal sealed class CoroutineRunner
{
    private readonly GameInstance game;
    private readonly List<Coroutine> running = new();
    private bool anyDone;

    public CoroutineRunner(GameInstance game) => this.game = game;

    public int Count => running.Count;

    public void Start(Coroutine co)
    {
        running.Add(co);
        co.Step(game);
        if (co.IsDone) anyDone = true;
    }

    public void Tick()
    {
        // The count is fixed up front: a sequence started during this pass is appended and has
        // already taken its first step in Start. Nothing is removed mid-pass, so indexes stay
        // valid.
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var co = running[i];
            co.Tick(game);
            if (co.IsDone) anyDone = true;
        }
    }

    public void TickEndOfFrame()
    {
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var co = running[i];
            co.TickEndOfFrame(game);
            if (co.IsDone) anyDone = true;
        }
        Compact();
    }

    private void Compact()
    {
        if (!anyDone)
        {
            // Stopped ones are only seen here.
            foreach (var co in running)
                if (co.IsDone) { anyDone = true; break; }
            if (!anyDone) return;
        }
        anyDone = false;
        running.RemoveAll(static c => c.IsDone);
    }
}
