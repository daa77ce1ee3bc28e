using System.Globalization;
using Spyglass.Engine.Objects;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Online;

/// <summary>
/// The game's client of its backend: logs the device in at start, gives a new player a guest name,
/// uploads the total score after every win, fetches the top ten and the player's own place, stores the
/// chosen name and avatar, links a social account. The leaderboard screen hears of new data through
/// the three events. Requests are ordered by <see cref="BackendSession"/>; answers may come in any
/// order, and an answer older than one already shown is dropped.
/// </summary>
public sealed class Playfab : Behaviour
{
    public const string Statistic = "PlayerHighscore";

    /// <summary>An avatar is sent once the player has stopped clicking for this long.</summary>
    public const double AvatarSettleSeconds = 0.6;

    /// <summary>Waits before each new try of a failed avatar upload.</summary>
    public static readonly double[] AvatarRetrySeconds = [2, 5, 15];

    public static Playfab? Instance;

    public static event Action? OnLeaderboardReceived;
    public static event Action? OnPlayerStatisticsReceived;

    /// <summary>Raised when the newest read of the top ten failed (the screen offers Retry).</summary>
    public static event Action? OnLeaderboardFailed;
    // Raised once the friends' board is fetched, which needs the social sign-in.
#pragma warning disable CS0414, CS0067
    public static event Action? OnFacebookLeaderboard;
#pragma warning restore CS0414, CS0067

    public List<PlayfabPlayer> topPlayers = [];
    public List<PlayfabPlayer> friendsLeaderboard = [];
    public PlayfabPlayer myPlayer;
    public int myPlayerRank;

    /// <summary>The last total score handed over for upload.</summary>
    public static int LastUploadedScore { get; private set; } = -1;

    private BackendSession? session;
    private int topAsked, topShown, mineAsked, mineShown;
    private int nameWrites;
    private int friendsAsked, friendsShown;
    private string? avatarWanted;
    private double avatarDueAt;
    private int avatarTry;
    private bool avatarInFlight;

    internal static void ResetStatics()
    {
        Instance = null;
        LastUploadedScore = -1;
        OnLeaderboardReceived = null;
        OnPlayerStatisticsReceived = null;
        OnFacebookLeaderboard = null;
        OnLeaderboardFailed = null;
    }

    internal BackendSession? Session => session;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(Instance, this)) return;
        Instance = this;
    }

    protected override void Start()
    {
        myPlayer.avatarID = -1;
        var backend = Game.GetService<IGameBackend>() ?? new UnconfiguredBackend(Game);
        session = new BackendSession(backend, GetDeviceID(), () => Game.Time.UnscaledTime) { LoginAnswered = OnLogin };
        session.Login();
    }

    protected override void Update()
    {
        session?.Tick();
        if (avatarWanted is not null && !avatarInFlight && Game.Time.UnscaledTime >= avatarDueAt) SendAvatar();
    }

    /// <summary>The device's unique identifier, the value the login sends.</summary>
    public static string GetDeviceID() => Instance?.Game.Platform.DeviceUniqueIdentifier ?? "";

    private void OnLogin(BackendResult<BackendLogin> result)
    {
        if (!result.Succeeded)
        {
            Game.Log.Warning("LOGIN FAILED!");
            LogReport(result.Error!);
            return;
        }
        Game.Log.Info("LOGIN SUCCESS!");
        var login = result.Value!;
        var prefs = Game.Prefs;
        // The account's name wins over the device's preferences: a lost prefs.json must not rename the player.
        if (!string.IsNullOrEmpty(login.DisplayName))
        {
            prefs.SetString(PrefKeys.DisplayName, login.DisplayName);
            myPlayer.name = login.DisplayName;
        }
        else if (nameWrites == 0)
        {
            if (!prefs.HasKey(PrefKeys.DisplayName))
                SetPlayerName("Guest" + Game.Random.Range(1000, 9999).ToString(CultureInfo.InvariantCulture));
            else if (prefs.GetString(PrefKeys.DisplayName, "") is { Length: > 0 } kept)
                SetPlayerName(kept); // an account without a name (a new server): give it the player's
        }
        if (AvatarNumber(login.AvatarUrl) is var avatar and >= 0 && !prefs.HasKey(PrefKeys.AvatarID))
            prefs.SetInt(PrefKeys.AvatarID, avatar);
        // Wins made while offline reach the board now.
        if (GameManager.Instance?.GameData.Levels is { Count: > 0 } levels) SendScore(levels.Sum(l => l.Score));
    }

    /// <summary>Sends the player's total score (the sum of the best scores of all finished levels).</summary>
    public static void SetPlayerScore(int score)
    {
        LastUploadedScore = score;
        Instance?.SendScore(score);
    }

    private void SendScore(int score)
    {
        var levels = GameManager.Instance?.GameData.Levels.Select(l => new LevelResult(l.Stars, l.Score)).ToArray() ?? [];
        if (levels.Sum(l => l.Score) != score) levels = [];
        session?.Write<int>((b, done) => b.UpdateStatistic(Statistic, score, levels, done), r =>
        {
            if (r.Succeeded) Game.Log.Info("User statistics updated");
            else LogReport(r.Error!);
        });
    }

    /// <summary>Sends a new display name; only an accepted one is kept in "DisplayName".</summary>
    public void SetPlayerName(string name, Action? callback = null)
    {
        if (session is null) return;
        nameWrites++;
        session.Write<string>((b, done) => b.SetDisplayName(name, done), r =>
        {
            nameWrites--;
            if (!r.Succeeded)
            {
                Game.Log.Info("Name Update failed");
                return;
            }
            var stored = r.Value ?? name;
            Game.Prefs.SetString(PrefKeys.DisplayName, stored);
            myPlayer.name = stored;
            callback?.Invoke();
            Game.Log.Info("Name Updated");
        });
    }

    /// <summary>
    /// Stores the avatar number. Quick clicks are folded into one upload of the last one, sent once
    /// the clicking stops; a failed upload is tried again a few times.
    /// </summary>
    public void SetPlayerAvatar(string index)
    {
        avatarWanted = index;
        avatarTry = 0;
        avatarDueAt = Game.Time.UnscaledTime + AvatarSettleSeconds;
    }

    private void SendAvatar()
    {
        var index = avatarWanted!;
        avatarInFlight = true;
        session?.Write<string>((b, done) => b.SetAvatarUrl(index, done), r =>
        {
            avatarInFlight = false;
            if (avatarWanted != index) return; // a newer pick is waiting to go
            if (r.Succeeded)
            {
                avatarWanted = null;
                GetPlayerScore();
                return;
            }
            if (avatarTry >= AvatarRetrySeconds.Length || r.Error!.Kind == BackendFailure.Refused)
            {
                avatarWanted = null;
                return;
            }
            avatarDueAt = Game.Time.UnscaledTime + AvatarRetrySeconds[avatarTry++];
        });
    }

    public void GetLeaderboardData()
    {
        GetPlayerScore();
        GetLeaderboard();
        GetFacebookFriendsLeaderboard();
    }

    public void GetPlayerScore()
    {
        var asked = ++mineAsked;
        session?.Read<IReadOnlyList<BoardEntry>>((b, done) => b.GetLeaderboardAroundPlayer(Statistic, 1, done), r =>
        {
            if (!r.Succeeded || r.Value!.Count == 0 || asked <= mineShown) return;
            mineShown = asked;
            var e = r.Value[0];
            myPlayerRank = e.Position + 1;
            myPlayer.name = e.DisplayName;
            myPlayer.score = e.Value;
            myPlayer.avatarID = AvatarNumber(e.AvatarUrl);
            OnPlayerStatisticsReceived?.Invoke();
        });
    }

    public void GetLeaderboard()
    {
        var asked = ++topAsked;
        session?.Read<IReadOnlyList<BoardEntry>>((b, done) => b.GetLeaderboard(Statistic, 0, 10, done), r =>
        {
            if (!r.Succeeded)
            {
                LogReport(r.Error!);
                if (asked == topAsked) OnLeaderboardFailed?.Invoke();
                return;
            }
            if (asked <= topShown) return;
            topShown = asked;
            Game.Log.Info("Displaying leaderboard");
            topPlayers.Clear();
            foreach (var e in r.Value!)
                topPlayers.Add(new PlayfabPlayer { rank = e.Position + 1, name = e.DisplayName, avatarID = AvatarNumber(e.AvatarUrl), score = e.Value });
            OnLeaderboardReceived?.Invoke();
        });
    }

    /// <summary>The friends' board, with the current social sign-in's token; nothing without one.</summary>
    public void GetFacebookFriendsLeaderboard()
    {
        if (FacebookController.Instance?.AccessToken is not { } token) return;
        var asked = ++friendsAsked;
        session?.Read<IReadOnlyList<BoardEntry>>((b, done) => b.GetFriendsLeaderboard(Statistic, token, done), r =>
        {
            if (!r.Succeeded)
            {
                LogReport(r.Error!);
                return;
            }
            if (asked <= friendsShown) return;
            friendsShown = asked;
            friendsLeaderboard.Clear();
            foreach (var e in r.Value!)
                friendsLeaderboard.Add(new PlayfabPlayer { rank = e.Position + 1, name = e.DisplayName, avatarID = AvatarNumber(e.AvatarUrl), score = e.Value });
            OnFacebookLeaderboard?.Invoke();
        });
    }

    public void LinkFacebookWithPlayFab(string token)
    {
        session?.Write<bool>((b, done) => b.LinkSocialAccount(token, true, done), r =>
        {
            if (r.Succeeded)
            {
                Game.Prefs.SetInt(PrefKeys.FacebookLinked, 1);
                Game.Log.Info("Account Link To Facebook SUCCESS!!");
                // A player who signed in from the Friends tab would otherwise stay on the sign-in view.
                GetFacebookFriendsLeaderboard();
            }
            else Game.Log.Info("Account Link To Facebook FAILED!!");
        });
    }

    // A game started without a backend plays offline by choice: its refusals are only a warning.
    private void LogReport(BackendError error)
    {
        if (error.Kind == BackendFailure.NotConfigured) Game.Log.Warning(error.Report);
        else Game.Log.Error(error.Report);
    }

    /// <summary>The avatar URL read as a decimal number, or -1.</summary>
    public static int AvatarNumber(string? url) =>
        int.TryParse(url, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
}
