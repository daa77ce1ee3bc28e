namespace Spyglass.Game.Platform;

/// <summary>
/// The hosted game backend: device login, display name, avatar, the statistic "PlayerHighscore" and
/// its boards, account linking. Every call returns at once; its answer comes later on the frame loop
/// (never inside the call), and answers may come in any order. After a successful login the backend
/// keeps the session and sends it with every later request.
/// </summary>
public interface IGameBackend
{
    /// <summary>Where the backend is, for the log ("http://127.0.0.1:5080/", or "none").</summary>
    string Description { get; }

    void LoginWithDevice(string deviceId, bool createAccount, Action<BackendResult<BackendLogin>> done);

    /// <summary>The answer holds the name as the service stored it.</summary>
    void SetDisplayName(string displayName, Action<BackendResult<string>> done);

    void SetAvatarUrl(string avatarUrl, Action<BackendResult<string>> done);

    /// <summary>Sends a statistic's whole value; the answer is the value the service keeps.</summary>
    void UpdateStatistic(string name, int value, IReadOnlyList<LevelResult> levels, Action<BackendResult<int>> done);

    /// <summary>Places <paramref name="start"/> onwards (counted from 0), best first, at most <paramref name="max"/>.</summary>
    void GetLeaderboard(string statistic, int start, int max, Action<BackendResult<IReadOnlyList<BoardEntry>>> done);

    /// <summary>The player's own entry with neighbours, at most <paramref name="max"/> entries.</summary>
    void GetLeaderboardAroundPlayer(string statistic, int max, Action<BackendResult<IReadOnlyList<BoardEntry>>> done);

    void LinkSocialAccount(string accessToken, bool forceLink, Action<BackendResult<bool>> done);

    /// <summary>The player and the friends who linked their accounts, ranked among themselves.</summary>
    void GetFriendsLeaderboard(string statistic, string accessToken, Action<BackendResult<IReadOnlyList<BoardEntry>>> done);
}

/// <summary>One finished level as the statistic upload reports it.</summary>
public readonly record struct LevelResult(int Stars, int Score);

public sealed record BackendLogin(string PlayerId, bool NewlyCreated, string? DisplayName, string? AvatarUrl);

/// <summary>One board entry; <see cref="Position"/> counts from 0.</summary>
public sealed record BoardEntry(int Position, string PlayerId, string? DisplayName, string? AvatarUrl, int Value);

public enum BackendFailure
{
    /// <summary>The game runs without a backend address.</summary>
    NotConfigured,
    /// <summary>No answer: the service is down, unreachable or too slow.</summary>
    Unreachable,
    /// <summary>The session has expired or is unknown: log in again.</summary>
    SessionExpired,
    /// <summary>The service answered with a refusal (bad input, too many requests, ...).</summary>
    Refused,
}

/// <summary>A failure and the service's error report, the text the game logs.</summary>
public sealed record BackendError(BackendFailure Kind, string Report)
{
    public static readonly BackendError NotConfigured = new(BackendFailure.NotConfigured, "no backend configured");

    public override string ToString() => Report;
}

public readonly struct BackendResult<T>
{
    private BackendResult(T? value, BackendError? error)
    {
        Value = value;
        Error = error;
    }

    public T? Value { get; }
    public BackendError? Error { get; }
    public bool Succeeded => Error is null;

    public static BackendResult<T> Ok(T value) => new(value, null);
    public static BackendResult<T> Failed(BackendError error) => new(default, error);
}
