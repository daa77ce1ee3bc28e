/*
 * Tests the leaderboard screen with the backend and the sign-in scripted. The constructor starts
 * the game directly on that screen and answers the login; each test then picks when the waiting
 * requests (top, mine, friends, link, name) succeed or fail, and steps the host so the screen can
 * react. Checks read the scene objects by path, along with the requests sent and the preferences
 * stored. Since the answers come by hand, a test can deliver them while another tab is shown or
 * after the screen has closed.
 */
using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.Online;
using Spyglass.Game.Platform;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Online;

[Collection(GameStaticsCollection.Name)]
public sealed class LeaderboardScreenTests : IDisposable
{
    private const string Panel = "LeaderboardCanvas/Background/Panel";
    private const string Profile = Panel + "/Profile";
    private const string Global = Panel + "/Boards/GlobalLeaderboard";
    private const string Friends = Panel + "/Boards/FriendsLeaderboard";
    private readonly ScriptedGameBackend backend = new();
    private readonly ScriptedSocialLogin social = new();
    private readonly GameHarness g;

    public LeaderboardScreenTests()
    {
        g = new GameHarness(scripted: new ScriptedStartSettings { Open = SceneIndexes.LEADERBOARD }, backend: backend, socialLogin: social);
        // Announced before boot, so that the expected network error does not count against a test.
        g.Host.ExpectLoggedError("network_error");
        g.Boot();
        g.Host.RunUntil(() => g.IsLoaded(SceneIndexes.LEADERBOARD), 5, "the leaderboard");
        g.Host.Step(3);
        // The login is answered only once the screen is loaded, so the screen is already open when
        // the player becomes known.
        backend.Next("login").Succeed(new BackendLogin("ME00000000000001", false, "Nadia", "4"));
        g.Host.Step(2);
    }

    public void Dispose() => g.Dispose();

    private GameObject Find(string path) => g.Host.Find(path);
    private bool Shown(string path) => Find(path).ActiveInHierarchy;

    /// <summary>
    /// Builds n entries with positions from 0 and scores falling from 100. Index 4 has no name,
    /// which gives a case for the replacement text once n is at least 5, and the fourth value
    /// cycles through 0, 1 and 2.
    /// </summary>
    private static List<BoardEntry> Entries(int n) =>
        Enumerable.Range(0, n).Select(i => new BoardEntry(i, $"P{i:D15}", i == 4 ? null : $"Player {i}", (i % 3).ToString(), 100 - i)).ToList();

    /// <summary>
    /// The player's own row comes first, so a board of n entries has n + 1 rows and entry i sits at
    /// index i + 1.
    /// </summary>
    private IReadOnlyList<Transform> Rows(string board = Global) => Find(board + "/View/Rows").Transform.Children;

    private static string TextOf(Transform row, string child) => row.Find(child)!.GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void The_top_ten_fills_in_under_the_players_own_row_with_medals_on_the_first_three()
    {
        Assert.True(Shown(Panel + "/Boards/Loading/Spinner"));
        Assert.Equal(1, g.Analytics.Events.Count(e => e == "design:load_GlobalLeaderboard"));
        backend.Next("top").Succeed(Entries(10));
        backend.Next("mine").Succeed(new List<BoardEntry> { new(41, "ME00000000000001", "Nadia", "4", 12) });
        g.Host.Step(2);

        Assert.True(Shown(Global));
        Assert.False(Shown(Panel + "/Boards/Loading"));
        var rows = Rows();
        Assert.Equal(11, rows.Count);
        // Positions are zero-based in the data and one-based on screen: 41 is drawn as "42.".
        Assert.Equal(("42.", "Nadia", "12"), (TextOf(rows[0], "Rank"), TextOf(rows[0], "Name"), TextOf(rows[0], "Score")));
        Assert.Equal(("1.", "Player 0", "100"), (TextOf(rows[1], "Rank"), TextOf(rows[1], "Name"), TextOf(rows[1], "Score")));
        // Row 5 holds entry 4, the one built without a name.
        Assert.Equal("Unknown", TextOf(rows[5], "Name"));
        // Gives the index of the active medal, or null if none is on; Single throws if a row shows
        // more than one.
        int? Medal(Transform row)
        {
            var medals = row.Find("RankStars")!.Children;
            var on = medals.Where(m => m.GameObject.ActiveSelf).ToList();
            return on.Count == 0 ? null : medals.ToList().IndexOf(on.Single());
        }
        // The own row and fourth place carry no medal; the first three places carry medals 0, 1
        // and 2.
        Assert.Equal(new int?[] { null, 0, 1, 2, null }, rows.Take(5).Select(Medal));
    }

    [Fact]
    public void A_board_arriving_while_the_friends_tab_is_shown_waits_for_the_global_tab()
    {
        g.Host.TapObject(Panel + "/OnFriendsLeaderboard");
        // Nobody is signed in yet, so the friends tab offers the sign-in where the board would be.
        Assert.True(Shown(Panel + "/Boards/SignIn"));
        backend.Next("top").Succeed(Entries(3));
        g.Host.Step();
        Assert.False(Shown(Global));
        Assert.True(Shown(Panel + "/Boards/SignIn"));
        g.Host.TapObject(Panel + "/OnGlobalLeaderboard");
        Assert.True(Shown(Global));
        // Three entries plus the own row, which is there although the request for the player's own
        // score is still unanswered.
        Assert.Equal(4, Rows().Count);
    }

    [Fact]
    public void Signing_in_from_the_friends_tab_shows_the_friends_board_there_at_once()
    {
        g.Host.TapObject(Panel + "/OnFriendsLeaderboard");
        g.Host.TapObject(Panel + "/Boards/SignIn/SignInWithFacebook");
        social.SignIns.Single().SetResult(ScriptedSocialLogin.Ok());
        g.Host.Step(2);
        // The friends request goes out only after the link is answered, so these answers have to
        // be given in this order.
        backend.Next("link").Succeed();
        g.Host.Step();
        backend.Next("friends").Succeed(Entries(2));
        g.Host.Step(2);
        Assert.False(Shown(Panel + "/Boards/SignIn"));
        Assert.True(Shown(Friends));
        Assert.Equal(3, Rows(Friends).Count);
        Assert.False(Shown(Global));
    }

    [Fact]
    public void A_failed_read_says_the_board_is_unavailable_and_Retry_asks_again()
    {
        backend.Next("top").Fail();
        g.Host.Step();
        Assert.True(Shown(Panel + "/Boards/Loading/Unavailable"));
        Assert.False(Shown(Panel + "/Boards/Loading/Spinner"));
        g.Host.TapObject(Panel + "/Boards/Loading/Unavailable/RetryLeaderboard");
        // No step is needed: the tap itself swaps the message for the spinner, and a second top
        // request is then waiting.
        Assert.True(Shown(Panel + "/Boards/Loading/Spinner"));
        backend.Next("top").Succeed(Entries(2));
        g.Host.Step();
        Assert.True(Shown(Global));
    }

    [Fact]
    public void Avatar_pages_turn_within_their_bounds_by_button_and_by_key()
    {
        var pages = Find(Profile + "/AvatarPages").Transform.Children;
        // Index of the first active page, or -1 if none is active.
        int Page() => pages.ToList().FindIndex(p => p.GameObject.ActiveSelf);
        Assert.Equal(3, pages.Count);
        Assert.Equal(0, Page());
        // The LeftPage button leads to higher pages and RightPage back to lower ones, so RightPage
        // is hidden on page 0 and LeftPage on page 2.
        Assert.False(Shown(Profile + "/RightPage"));
        g.Host.TapObject(Profile + "/LeftPage");
        g.Host.TapObject(Profile + "/LeftPage");
        Assert.Equal(2, Page());
        Assert.False(Shown(Profile + "/LeftPage"));
        g.Host.PressKey(Key.Right); // already on the last page
        Assert.Equal(2, Page());
        g.Host.TapObject(Profile + "/RightPage");
        Assert.Equal(1, Page());
        Assert.True(Shown(Profile + "/LeftPage"));
        // The Left key goes down a page, the reverse of the LeftPage button. From page 1 the first
        // press reaches 0 and the second must stay there.
        g.Host.PressKey(Key.Left);
        g.Host.PressKey(Key.Left);
        Assert.Equal(0, Page());
    }

    [Fact]
    public void Picking_an_avatar_stores_it_and_sends_the_last_of_quick_picks()
    {
        g.Host.TapObject(Profile + "/AvatarPages/Page0/2");
        g.Host.TapObject(Profile + "/AvatarPages/Page0/5");
        // The choice is stored locally at once, before any time passes for the backend.
        Assert.Equal(5, g.Game.Prefs.GetInt(PrefKeys.AvatarID, -1));
        // Sending is delayed, so two picks in quick succession end in one request that carries
        // only the later one.
        g.Host.Advance(1);
        Assert.Equal(["avatar:5"], backend.Sent.Where(s => s.StartsWith("avatar", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_name_field_keeps_the_typed_name_and_only_the_drawn_name_is_shaped()
    {
        backend.Next("mine").Succeed(new List<BoardEntry> { new(3, "ME00000000000001", "Nadia", "4", 12) });
        g.Host.Step();
        var field = Find(Profile + "/PlayerNameInput").GetComponent<InputField>()!;
        Assert.Equal("Nadia", field.Text);
        g.Host.TapObject(Profile + "/PlayerNameInput");
        g.Host.TapObject(Panel + "/Ribbon"); // out again without a change: nothing is sent
        Assert.DoesNotContain(backend.Sent, s => s.StartsWith("name", StringComparison.Ordinal));

        g.Host.TapObject(Profile + "/PlayerNameInput");
        // Five presses clear the five letters of the current name.
        for (var i = 0; i < 5; i++) g.Host.PressKey(Key.Backspace);
        g.Host.Type("سارة");
        g.Host.PressKey(Key.Enter);
        Assert.Equal("name:سارة", backend.Sent[^1]);
        // The field keeps the letters as typed, and this raw form is also what is sent and stored;
        // shaping applies only to the text component that draws them.
        Assert.Equal("سارة", field.Text);
        Assert.NotEqual("سارة", field.TextComponent!.Value); // drawn shaped
        backend.Next("name").Succeed();
        g.Host.Step();
        Assert.Equal("سارة", g.Game.Prefs.GetString(PrefKeys.DisplayName));
        Assert.Equal(Spyglass.Engine.Typography.ArabicShaper.Shape("سارة"), Find(Global + "/PlayerName").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Escape_cancels_an_edit_first_and_closes_the_screen_next()
    {
        backend.Next("mine").Succeed(new List<BoardEntry> { new(3, "ME00000000000001", "Nadia", "4", 12) });
        g.Host.Step();
        var field = Find(Profile + "/PlayerNameInput").GetComponent<InputField>()!;
        g.Host.TapObject(Profile + "/PlayerNameInput");
        g.Host.Type("xyz");
        // The field takes this press to restore the old name, so the screen stays open and only
        // the next press closes it.
        g.Host.PressKey(Key.Escape);
        Assert.Equal("Nadia", field.Text);
        Assert.True(g.IsLoaded(SceneIndexes.LEADERBOARD));
        Assert.DoesNotContain(backend.Sent, s => s.StartsWith("name", StringComparison.Ordinal));
        g.Host.PressKey(Key.Escape);
        g.Host.Step(2);
        Assert.False(g.IsLoaded(SceneIndexes.LEADERBOARD));
    }

    [Fact]
    public void Answers_after_the_screen_closed_do_no_harm()
    {
        g.Host.TapObject(Panel + "/CloseLeaderboard");
        g.Host.RunUntil(() => !g.IsLoaded(SceneIndexes.LEADERBOARD), 3, "the screen to close");
        // The requests made by the closed screen are still waiting, and their answers go to the
        // Playfab singleton, which keeps the ten entries without a screen to draw them.
        backend.Next("top").Succeed(Entries(10));
        backend.Next("mine").Succeed(new List<BoardEntry> { new(0, "ME00000000000001", "Nadia", "4", 12) });
        g.Host.Step(3);
        Assert.Equal(10, Playfab.Instance!.topPlayers.Count);
    }

    [Fact]
    public void Ctrl_V_pastes_into_the_name_field_filtered_like_typing()
    {
        // The clipboard holds a control character inside the name and a second line after it. The
        // field ends up with "Zoë": the control character is gone, and nothing from the line break
        // onwards arrives.
        g.Game.Platform.ClipboardReader = () => "Zo\u0007ë\n日本";
        var field = Find(Profile + "/PlayerNameInput").GetComponent<InputField>()!;
        g.Host.TapObject(Profile + "/PlayerNameInput");
        for (var i = 0; i < 5; i++) g.Host.PressKey(Key.Backspace);
        // Control is held down across the V press and let go afterwards; PressKey alone could not
        // produce the combination.
        g.Host.Queue.Key(Key.LeftControl, true);
        g.Host.PressKey(Key.V);
        g.Host.Queue.Key(Key.LeftControl, false);
        g.Host.Step();
        Assert.Equal("Zoë", field.Text);
    }
}
