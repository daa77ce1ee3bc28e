namespace Spyglass.Testing;

/// <summary>
/// The game's single instances and static events exist once per process, so two games must never run at
/// once. Every harness holds this lease from creation to disposal: game tests that run in parallel by
/// mistake wait for each other instead of sharing statics. A harness made inside another one (the same
/// test, the same flow) shares its lease. Put game test classes in the serial collection all the same,
/// so they don't hold test threads while they wait.
/// </summary>
public sealed class GameStaticsLease : IDisposable
{
    private static readonly SemaphoreSlim Gate = new(1, 1);
    private static readonly AsyncLocal<bool> HeldHere = new();
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);
    private bool owns;

    private GameStaticsLease(bool owns) => this.owns = owns;

    public static GameStaticsLease Take()
    {
        if (HeldHere.Value) return new GameStaticsLease(false);
        // A harness whose constructor threw, or one a test forgot to dispose, never gives the lease back.
        // After waiting this long the holder is gone: take the lease over instead of failing every later test.
        if (!Gate.Wait(Patience))
            Console.Error.WriteLine("another game held the game's statics for two minutes (a harness left undisposed?): taking them over");
        HeldHere.Value = true;
        return new GameStaticsLease(true);
    }

    public void Dispose()
    {
        if (!owns) return;
        owns = false;
        HeldHere.Value = false;
        Gate.Release();
    }
}
