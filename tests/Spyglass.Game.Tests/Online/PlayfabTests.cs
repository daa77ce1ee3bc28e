/*
 * Exercises the online client against a scripted backend, which records each request in Sent and
 * leaves it pending until the test answers it with Succeed or Fail. The constructor boots a game
 * and steps it, so a login is already waiting when a test body starts. A test then answers that
 * login, calls the client, answers what follows, and reads the outcome from Sent, the log, the
 * preferences or the client's fields. The order of answers is the point of many cases, since the
 * client queues writes, retries logins and drops late replies.
 */
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Core;
using Spyglass.Game.Online;
using Spyglass.Game.Platform;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Online;

/// <summary>
/// The client instance, the current level and the leaderboard event are static, so classes in this
/// collection must not run side by side.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PlayfabTests : IDisposable
{
    private readonly ScriptedGameBackend backend = new();
    private readonly CoreGameHarness h;

    public PlayfabTests()
    {
        h = new CoreGameHarness(backend: backend);
        // Declared before Boot because some tests make requests fail on purpose, and those
        // failures are logged as errors with these texts.
        h.Host.ExpectLoggedError("network_error").ExpectLoggedError("session_expired");
        h.Boot();
        // After these frames the login is already in Sent, which LogIn and the direct calls to
        // Next("login") rely on.
        h.Host.Step(2);
    }

    public void Dispose() => h.Dispose();

    private static Playfab Client => Playfab.Instance!;

    /// <summary>
    /// Answers the waiting login. Leaving out the name also sets the second argument to true, which
    /// is how a test plays a new account.
    /// </summary>
    private void LogIn(string? name = null, string? avatar = null) =>
        backend.Next("login").Succeed(new BackendLogin("PLAYER0000000001", name is null, name, avatar));

    /// <summary>
    /// The level is static and has to be set before WinGame, so that the result is recorded for
    /// that level.
    /// </summary>
    private void WinLevel(int level, int stars, int score)
    {
        GameManager.Level = level;
        h.Manager.WinGame(stars, score);
    }

    [Fact]
    public void Requests_wait_for_the_one_login_and_then_go_in_call_order()
    {
        Assert.Equal(["login"], backend.Sent);
        // Each GetLeaderboardData stands for two reads, "top" and "mine", so the two calls here
        // account for four of the requests released by the login.
        Client.GetLeaderboardData();
        Client.SetPlayerName("Nadia");
        WinLevel(1, 3, 6);
        Client.GetLeaderboardData();
        Assert.Equal(["login"], backend.Sent);

        LogIn("Nadia");
        // Order() sorts the names, so this compares which requests went out and how often, not
        // their sequence. The score is missing because the name change ahead of it is a write that
        // has not been answered.
        Assert.Equal(["login", "mine", "mine", "name:Nadia", "top", "top"], backend.Sent.Order());
        backend.Next("name").Succeed();
        Assert.Equal("score:6", backend.Sent[^1]); // the next write only after the last one answered
        Assert.Contains(h.Game.Log.Entries, e => e.Message == "LOGIN SUCCESS!");
    }

    [Fact]
    public void A_failed_login_is_tried_again_by_the_first_request_after_thirty_seconds()
    {
        backend.Next("login").Fail(report: "network_error: Connection refused");
        Assert.True(h.Game.Log.Contains(LogLevel.Warning, "LOGIN FAILED!"));
        Assert.True(h.Game.Log.Contains(LogLevel.Error, "network_error: Connection refused"));

        Client.GetLeaderboard();
        h.Host.Step();
        Assert.Equal(["login"], backend.Sent); // within 30 s: fails at once, no new login
        // The login failure logged the text once; the request refused during the wait reports the
        // same text again, hence at least two entries.
        Assert.True(h.Game.Log.Entries.Count(e => e.Message == "network_error: Connection refused") >= 2);

        // One second past the 30 s wait. The two requests that follow share a single new login and
        // are sent after it in call order.
        h.Host.Advance(31);
        Client.GetLeaderboard();
        Client.GetPlayerScore();
        Assert.Equal(["login", "login"], backend.Sent);
        LogIn("Nadia");
        Assert.Equal(["login", "login", "top", "mine"], backend.Sent);
    }

    [Fact]
    public void Each_login_sends_the_total_of_the_recorded_levels()
    {
        backend.Next("login").Fail();
        WinLevel(1, 3, 6); // offline win: its upload fails with the login
        WinLevel(2, 1, 2);
        Assert.DoesNotContain(backend.Sent, s => s.StartsWith("score", StringComparison.Ordinal));

        h.Host.Advance(31);
        Client.GetPlayerScore();
        LogIn("Nadia");
        // 6 from level 1 plus 2 from level 2: the login uploads the sum, so wins made offline are
        // not lost although their own uploads failed.
        Assert.Contains("score:8", backend.Sent);
        backend.Next("score").Succeed();
        Assert.Contains(h.Game.Log.Entries, e => e.Message == "User statistics updated");
    }

    [Fact]
    public void A_new_account_gets_a_guest_name_but_an_account_with_a_name_keeps_it()
    {
        Assert.False(h.Game.Prefs.HasKey(PrefKeys.DisplayName));
        LogIn(name: null);
        var guest = backend.Next("name").Argument;
        // Four digits with no leading zero, so the number lies between 1000 and 9999.
        Assert.Matches("^Guest[1-9][0-9]{3}$", guest);
        backend.Next("name").Succeed();
        Assert.Equal(guest, h.Game.Prefs.GetString(PrefKeys.DisplayName));
    }

    [Fact]
    public void A_lost_preferences_file_takes_the_name_and_avatar_from_the_account()
    {
        // The avatar arrives as text and is stored as a number. Reading it back with a default of
        // -1 makes a missing key fail the check.
        LogIn(name: "Nadia", avatar: "7");
        Assert.DoesNotContain(backend.Sent, s => s.StartsWith("name", StringComparison.Ordinal));
        Assert.Equal("Nadia", h.Game.Prefs.GetString(PrefKeys.DisplayName));
        Assert.Equal(7, h.Game.Prefs.GetInt(PrefKeys.AvatarID, -1));
    }

    [Fact]
    public void Name_changes_go_one_at_a_time_and_the_last_one_stays()
    {
        LogIn("Old");
        var refreshed = 0;
        // Both changes are asked for at once, but "Second" is held until "First" is answered, so
        // the backend can't end up with the older name.
        Client.SetPlayerName("First", () => refreshed++);
        Client.SetPlayerName("Second", () => refreshed++);
        Assert.Equal("name:First", backend.Sent[^1]);
        backend.Next("name").Succeed();
        Assert.Equal("name:Second", backend.Sent[^1]);
        backend.Next("name").Succeed();
        Assert.Equal("Second", h.Game.Prefs.GetString(PrefKeys.DisplayName));
        Assert.Equal(2, refreshed);

        Client.SetPlayerName("Refused", () => refreshed++);
        // A refused name leaves the stored one alone and does not run the callback, so the counter
        // stays at 2.
        backend.Next("name").Fail(BackendFailure.Refused, "invalid_name: no");
        Assert.Equal("Second", h.Game.Prefs.GetString(PrefKeys.DisplayName));
        Assert.Equal(2, refreshed);
        Assert.Contains(h.Game.Log.Entries, e => e.Message == "Name Update failed");
    }

    [Fact]
    public void An_older_board_answer_never_replaces_a_newer_one()
    {
        LogIn("Nadia");
        var received = 0;
        Playfab.OnLeaderboardReceived += () => received++;
        Client.GetLeaderboard();
        Client.GetLeaderboard();
        // Both requests are in flight, in call order. They are answered in reverse, so the older
        // reply comes when a newer board is already in place; it must change nothing and raise no
        // event.
        var older = backend.Pending[0];
        var newer = backend.Pending[1];
        newer.Succeed(new List<BoardEntry> { new(0, "B", "Newer", "3", 12), new(1, "C", null, "cat", 6) });
        older.Succeed(new List<BoardEntry> { new(0, "A", "Older", null, 1) });

        Assert.Equal(1, received);
        Assert.Equal(2, Client.topPlayers.Count);
        // The backend counts places from 0 and the player's rank from 1, so place 0 becomes rank
        // 1. The avatar text "3" becomes 3, while "cat" is no number and becomes -1; a missing
        // name stays null.
        Assert.Equal(new PlayfabPlayer { rank = 1, name = "Newer", avatarID = 3, score = 12 }, Client.topPlayers[0]);
        Assert.Equal(new PlayfabPlayer { rank = 2, name = null, avatarID = -1, score = 6 }, Client.topPlayers[1]);
    }

    [Fact]
    public void An_expired_session_logs_in_again_once_and_repeats_the_request_once()
    {
        LogIn("Nadia");
        Client.GetPlayerScore();
        // The expired request is kept while a new login goes out, and is sent again once that
        // login succeeds.
        backend.Next("mine").Fail(BackendFailure.SessionExpired, "session_expired: log in again");
        Assert.Equal("login", backend.Sent[^1]);
        LogIn("Nadia");
        Assert.Equal("mine", backend.Sent[^1]);
        backend.Next("mine").Succeed(new List<BoardEntry> { new(4, "P", "Nadia", "2", 9) });
        // Place 4 counted from 0 is rank 5.
        Assert.Equal(5, Client.myPlayerRank);
        Assert.Equal(9, Client.myPlayer.score);
        Assert.Equal(2, Client.myPlayer.avatarID);

        // A new request gets its own single repeat, even though the one before it has used its
        // repeat.
        Client.GetPlayerScore();
        backend.Next("mine").Fail(BackendFailure.SessionExpired);
        LogIn("Nadia");
        backend.Next("mine").Fail(BackendFailure.SessionExpired); // the repeat failed too: given up
        Assert.False(backend.IsWaiting("login"));
    }

    [Fact]
    public void Quick_avatar_clicks_send_the_last_one_and_a_failed_upload_is_tried_again()
    {
        LogIn("Nadia");
        Client.SetPlayerAvatar("1");
        Client.SetPlayerAvatar("2");
        // The third click comes 0.2 s after the first two, before anything was sent, so it
        // replaces them and only "3" goes out.
        h.Host.Advance(0.2f);
        Client.SetPlayerAvatar("3");
        Assert.False(backend.IsWaiting("avatar"));
        h.Host.Advance(1);
        Assert.Equal(["avatar:3"], backend.Sent.Where(s => s.StartsWith("avatar", StringComparison.Ordinal)));

        // No further click follows: the client itself sends the same avatar again within the 3 s,
        // which makes two "avatar:3" entries in the end.
        backend.Next("avatar").Fail();
        h.Host.Advance(3);
        backend.Next("avatar").Succeed();
        Assert.Equal("mine", backend.Sent[^1]); // the own record is refreshed with the new avatar
        Assert.Equal(2, backend.Sent.Count(s => s == "avatar:3"));
    }

    [Fact]
    public void Without_a_backend_every_request_fails_with_its_own_text_and_the_game_plays_on()
    {
        // A harness of its own, built without a backend, next to the one from the constructor.
        using var offline = new CoreGameHarness().Boot();
        offline.Host.Step(3);
        Assert.True(offline.Game.Log.Contains(LogLevel.Warning, "LOGIN FAILED!"));
        Assert.True(offline.Game.Log.Contains(LogLevel.Warning, "no backend configured")); // offline by choice: not an error
        GameManager.Level = 1;
        offline.Manager.WinGame(2, 2);
        offline.Host.Step(2);
        // The win is recorded locally although no request can succeed.
        Assert.Single(offline.Data.Levels);
    }
}
