using Spyglass.Game.Platform;

namespace Spyglass.Game.Online;

/// <summary>
/// The order of backend requests around the login. One login is in flight at a time and every request
/// waits for it; after a failed login the first new request starts one more (at most every
/// <see cref="LoginRetrySeconds"/>), so a backend that comes up after the game is still found. Writes
/// go one at a time in call order; reads go out at once. A request that finds its session expired
/// logs in again and is sent once more. Answers are handed back on the frame loop, never inside a call.
/// </summary>
internal sealed class BackendSession(IGameBackend backend, string deviceId, Func<double> now)
{
    public const double LoginRetrySeconds = 30;

    private enum State { LoggedOut, LoggingIn, LoggedIn, Failed }

    private readonly List<Pending> waitingReads = [];
    private readonly LinkedList<Pending> writes = new();
    private readonly List<Action> deferred = [];
    private State state = State.LoggedOut;
    private double lastLoginAt = double.NegativeInfinity;
    private BackendError? lastLoginError;
    private bool writeInFlight;

    /// <summary>After each login answer, before the waiting requests go out.</summary>
    public Action<BackendResult<BackendLogin>>? LoginAnswered;

    public bool IsLoggedIn => state == State.LoggedIn;
    public int QueuedWrites => writes.Count + (writeInFlight ? 1 : 0);

    /// <summary>Starts a login unless one is in flight.</summary>
    public void Login()
    {
        if (state == State.LoggingIn) return;
        state = State.LoggingIn;
        lastLoginAt = now();
        backend.LoginWithDevice(deviceId, true, OnLogin);
    }

    public void Read<T>(Action<IGameBackend, Action<BackendResult<T>>> send, Action<BackendResult<T>> done) =>
        Submit(new Pending<T>(this, false, send, done));

    public void Write<T>(Action<IGameBackend, Action<BackendResult<T>>> send, Action<BackendResult<T>> done) =>
        Submit(new Pending<T>(this, true, send, done));

    /// <summary>Runs the failures decided inside a call; once a frame.</summary>
    public void Tick()
    {
        if (deferred.Count == 0) return;
        var now = deferred.ToArray();
        deferred.Clear();
        foreach (var a in now) a();
    }

    private void Submit(Pending p)
    {
        if (state == State.Failed && now() - lastLoginAt < LoginRetrySeconds)
        {
            var error = lastLoginError!;
            deferred.Add(() => p.Fail(error));
            return;
        }
        if (p.IsWrite) writes.AddLast(p);
        else if (state == State.LoggedIn) p.Send(backend);
        else waitingReads.Add(p);
        if (state is State.LoggedOut or State.Failed) Login();
        else PumpWrites();
    }

    private void OnLogin(BackendResult<BackendLogin> result)
    {
        if (result.Succeeded)
        {
            state = State.LoggedIn;
            lastLoginError = null;
            LoginAnswered?.Invoke(result);
            var reads = waitingReads.ToArray();
            waitingReads.Clear();
            foreach (var r in reads) r.Send(backend);
            PumpWrites();
            return;
        }
        state = State.Failed;
        lastLoginError = result.Error;
        LoginAnswered?.Invoke(result);
        var failed = waitingReads.Concat(writes).ToArray();
        waitingReads.Clear();
        writes.Clear();
        foreach (var p in failed) p.Fail(result.Error!);
    }

    private void PumpWrites()
    {
        if (state != State.LoggedIn || writeInFlight || writes.First is null) return;
        var next = writes.First.Value;
        writes.RemoveFirst();
        writeInFlight = true;
        next.Send(backend);
    }

    /// <returns>True when the answer is to be handed to the caller; false when the request goes again.</returns>
    private bool Answered(Pending p, BackendError? error)
    {
        if (p.IsWrite) writeInFlight = false;
        if (error?.Kind == BackendFailure.SessionExpired && !p.Retried)
        {
            p.Retried = true;
            if (p.IsWrite) writes.AddFirst(p);
            else waitingReads.Add(p);
            if (state == State.LoggedIn) state = State.LoggedOut;
            Login();
            return false;
        }
        if (p.IsWrite) PumpWrites();
        return true;
    }

    private abstract class Pending(bool isWrite)
    {
        public bool IsWrite { get; } = isWrite;
        public bool Retried { get; set; }
        public abstract void Send(IGameBackend backend);
        public abstract void Fail(BackendError error);
    }

    private sealed class Pending<T>(
        BackendSession session, bool isWrite, Action<IGameBackend, Action<BackendResult<T>>> send, Action<BackendResult<T>> done)
        : Pending(isWrite)
    {
        public override void Send(IGameBackend backend) => send(backend, r =>
        {
            if (session.Answered(this, r.Error)) done(r);
        });

        public override void Fail(BackendError error) => done(BackendResult<T>.Failed(error));
    }
}
