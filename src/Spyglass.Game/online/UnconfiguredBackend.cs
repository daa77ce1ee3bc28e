/*
 * Answers requests without a server: each request method passes only its callback to Fail, which
 * queues a failure, and the frame hook OnInput later runs the queued answers in the order asked.
 */
using Spyglass.Engine;

using Spyglass.Game.Platform;

namespace Spyglass.Game.Online;

/// <summary>
/// The backend of a game started without an address: every request fails with "no backend
/// configured" on the next frame, so the game's own failure handling (and its log lines) runs.
/// </summary>
public sealed class UnconfiguredBackend : IGameBackend, IFrameSystem
{
    private readonly List<Action> due = [];

    /// <summary>
    /// Registering is what gets OnInput called; without it the queue would only grow and callers
    /// would wait for ever.
    /// </summary>
    public UnconfiguredBackend(GameInstance game) => game.AddSystem(this);

    public string Description => "none";

    void IFrameSystem.OnInput()
    {
        if (due.Count == 0) return;
        // An answer may make a new request, and adding to the list while looping over it would
        // throw. If two are due and the first asks again, both run now and the new one waits for
        // the next call.
        var now = due.ToArray();
        due.Clear();
        foreach (var answer in now) answer();
    }

    /// <summary>
    /// Queued, not called here, so a request returns before its callback runs.
    /// </summary>
    private void Fail<T>(Action<BackendResult<T>> done) => due.Add(() => done(BackendResult<T>.Failed(BackendError.NotConfigured)));

    public void LoginWithDevice(string deviceId, bool createAccount, Action<BackendResult<BackendLogin>> done) => Fail(done);
    public void SetDisplayName(string displayName, Action<BackendResult<string>> done) => Fail(done);
    public void SetAvatarUrl(string avatarUrl, Action<BackendResult<string>> done) => Fail(done);
    public void UpdateStatistic(string name, int value, IReadOnlyList<LevelResult> levels, Action<BackendResult<int>> done) => Fail(done);
    public void GetLeaderboard(string statistic, int start, int max, Action<BackendResult<IReadOnlyList<BoardEntry>>> done) => Fail(done);
    public void GetLeaderboardAroundPlayer(string statistic, int max, Action<BackendResult<IReadOnlyList<BoardEntry>>> done) => Fail(done);
    public void LinkSocialAccount(string accessToken, bool forceLink, Action<BackendResult<bool>> done) => Fail(done);

    public void GetFriendsLeaderboard(string statistic, string accessToken, Action<BackendResult<IReadOnlyList<BoardEntry>>> done) => Fail(done);
}
