/*
 * Checks which display names the server accepts and in what form it stores them. Names pairs each
 * name sent with its stored form, or null for a refusal, and OnSqlite puts the database kind in
 * front of each row to fill the theory's parameters. One test looks at the answer to the name
 * change itself; the other reads names back through the board, on both databases.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Spyglass.Server.Data;

namespace Spyglass.Server.Tests;

/// <summary>
/// The length cases place the limits at 2 and 25 characters, counted after trimming: one letter
/// padded with spaces is still refused, while 25 letters pass and 26 do not.
/// </summary>
public class NameRuleTests
{
    // (sent, stored, or null when refused)
    public static readonly TheoryData<string, string?> Names = new()
    {
        { "  Nadia  ", "Nadia" },
        { "Zoë Ångström", "Zoë Ångström" },
        { "e\u0301lodie", "\u00E9lodie" },              // composed to NFC before it is counted and stored
        { "سارة", "سارة" },                             // Arabic letters as typed
        { "ab", "ab" },
        { new string('x', 25), new string('x', 25) },
        { "a", null },
        { "  a  ", null },
        { new string('x', 26), null },
        { "", null },
        { "\uFEB3\uFE8E\uFEAE\uFE93", null },           // presentation forms: a name shaped by a client
        { "\uFDF2", null },
        { "Nadia\u202Eevil", null },                    // bidi override
        { "Nadia\u200F", null },                        // right-to-left mark
        { "Na\u00ADdia", null },                        // soft hyphen (a format character)
        { "Nadia\u0007", null },
        { "Nadia\n", "Nadia" },                         // trailing whitespace is trimmed
        { "Na\ndia", null },
        { "日本語", null },                              // no glyphs in the game's fonts
        { "Nadia 😀", null },
    };

    /// <summary>
    /// A row added to Names needs no change here, as the expected outcome follows from whether its
    /// second value is null.
    /// </summary>
    [Theory, OnSqlite(nameof(Names))]
    public async Task Display_names_follow_the_rules(DbKind db, string sent, string? stored)
    {
        await using var server = await TestBackend.StartAsync(db);
        var (ticket, _) = await server.PlayerAsync();
        var r = await server.Client(ticket).PutAsJsonAsync("/v1/me/display-name", new { displayName = sent });
        // Read before the outcome is known, so a refusal has to carry a JSON body just like a
        // success.
        var body = await r.Content.ReadFromJsonAsync<JsonElement>();
        if (stored is null)
        {
            Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
            Assert.Equal("invalid_name", body.GetProperty("error").GetString());
            // Only the presence of a message is checked, so its wording can change freely; the
            // error code above is the fixed part.
            Assert.False(string.IsNullOrEmpty(body.GetProperty("message").GetString()));
            return;
        }
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal(stored, body.GetProperty("displayName").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Arabic_and_Latin_names_come_back_from_the_board_as_stored(DbKind db)
    {
        await using var server = await TestBackend.StartAsync(db);
        var (arabic, _) = await server.PlayerAsync(name: "سارة");
        var (latin, _) = await server.PlayerAsync(name: "Zoë");
        // The different totals fix the order of the board, so the names can be compared as a list.
        await server.PostScoreAsync(arabic, 6);
        await server.PostScoreAsync(latin, 3);
        var board = await server.BoardAsync(latin);
        Assert.Equal(["سارة", "Zoë"], board.Select(e => e.GetProperty("displayName").GetString()));
    }
}
