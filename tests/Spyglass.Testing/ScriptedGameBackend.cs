using Spyglass.Game.Platform;

namespace Spyglass.Testing;

/// <summary>
/// A game backend the test answers: every request waits in <see cref="Pending"/> until the test
/// releases it with <see cref="Call.Succeed"/> or <see cref="Call.Fail"/>, in any order it likes.
/// </summary>
public sealed class ScriptedGameBackend : IGameBackend
{
    private readonly List<Call> pending = [];

    public string Description => "scripted";

    /// <summary>Requests not answered yet, oldest first.</summary>
    public IReadOnlyList<Call> Pending => pending;

    /// <summary>Every request made, in order ("login", "name:Nadia", "avatar:7", "score:12", "top", "mine", "link").</summary>
    public List<string> Sent { get; } = [];

    /// <summary>The oldest waiting request of this kind (the part of its label before a colon).</summary>
    public Call Next(string kind) =>
        pending.FirstOrDefault(c => c.Kind == kind) ?? throw new InvalidOperationException(
            $"no {kind} request is waiting; waiting: {string.Join(", ", pending.Select(c => c.Label))}");

    public bool IsWaiting(string kind) => pending.Any(c => c.Kind == kind);

    public sealed class Call
    {
        private readonly ScriptedGameBackend owner;
        private readonly Action<object?> succeed;
        private readonly Action<BackendError> fail;

        internal Call(ScriptedGameBackend owner, string label, Action<object?> succeed, Action<BackendError> fail)
        {
            this.owner = owner;
            Label = label;
            this.succeed = succeed;
            this.fail = fail;
        }

        public string Label { get; }
        public string Kind => Label.Split(':')[0];
        public string Argument => Label.Contains(':') ? Label[(Label.IndexOf(':') + 1)..] : "";

        /// <summary>Answers with <paramref name="value"/> (null: the natural answer, e.g. the value sent).</summary>
        public void Succeed(object? value = null)
        {
            owner.pending.Remove(this);
            succeed(value);
        }

        public void Fail(BackendFailure kind = BackendFailure.Unreachable, string report = "network_error: scripted failure")
        {
            owner.pending.Remove(this);
            fail(new BackendError(kind, report));
        }
    }

    private void Add<T>(string label, Action<BackendResult<T>> done, Func<object?, T> answer)
    {
        Sent.Add(label);
        pending.Add(new Call(this, label, v => done(BackendResult<T>.Ok(answer(v))), e => done(BackendResult<T>.Failed(e))));
    }

    public void LoginWithDevice(string deviceId, bool createAccount, Action<BackendResult<BackendLogin>> done) =>
        Add("login", done, v => v as BackendLogin ?? new BackendLogin("PLAYER0000000001", true, null, null));

    public void SetDisplayName(string displayName, Action<BackendResult<string>> done) =>
        Add("name:" + displayName, done, v => v as string ?? displayName);

    public void SetAvatarUrl(string avatarUrl, Action<BackendResult<string>> done) =>
        Add("avatar:" + avatarUrl, done, v => v as string ?? avatarUrl);

    public void UpdateStatistic(string name, int value, IReadOnlyList<LevelResult> levels, Action<BackendResult<int>> done) =>
        Add("score:" + value, done, v => v as int? ?? value);

    public void GetLeaderboard(string statistic, int start, int max, Action<BackendResult<IReadOnlyList<BoardEntry>>> done) =>
        Add("top", done, v => v as IReadOnlyList<BoardEntry> ?? []);

    public void GetLeaderboardAroundPlayer(string statistic, int max, Action<BackendResult<IReadOnlyList<BoardEntry>>> done) =>
        Add("mine", done, v => v as IReadOnlyList<BoardEntry> ?? []);

    public void LinkSocialAccount(string accessToken, bool forceLink, Action<BackendResult<bool>> done) =>
        Add("link", done, _ => true);

    public void GetFriendsLeaderboard(string statistic, string accessToken, Action<BackendResult<IReadOnlyList<BoardEntry>>> done) =>
        Add("friends", done, v => v as IReadOnlyList<BoardEntry> ?? []);
}
