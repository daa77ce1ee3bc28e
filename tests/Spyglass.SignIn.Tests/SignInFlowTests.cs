/*
 * Checks the provider's OAuth endpoints end to end, from the authorize page to tokens, profile,
 * introspection and revocation. SignInAsync takes a browser through login and consent and returns
 * a code with its verifier; ExchangeAsync redeems the pair, and the remaining helpers call the
 * endpoints with the tokens. Tests of refused requests use AuthorizeUrl and the browser directly,
 * because SignInAsync asserts that each step succeeds. The clock and log sink are registered while
 * the provider is being built, so tests can move its time and read what it logs.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.DependencyInjection;

namespace Spyglass.SignIn.Tests;

/// <summary>
/// xUnit creates a new instance for each test case, so the provider, the clock offset and the
/// collected log do not carry over between cases.
/// </summary>
public sealed class SignInFlowTests : IAsyncLifetime
{
    private const string Redirect = "http://127.0.0.1:49152/callback";
    private const string AllScopes = "openid offline_access public_profile email user_friends";
    private ProviderHost _provider = null!;
    private readonly HttpClient _http = new();
    /// <summary>
    /// Registered as the provider's TimeProvider, so a test can age a code without waiting.
    /// </summary>
    private readonly ShiftedClock _clock = new();
    private readonly LogSink _log = new();

    public async Task InitializeAsync() => _provider = await ProviderHost.StartAsync(configure: b =>
    {
        b.Services.AddSingleton<TimeProvider>(_clock);
        _log.AddTo(b);
    });

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _provider.DisposeAsync();
    }

    [Fact]
    public async Task First_sign_in_gives_tokens_profile_friends_and_introspection()
    {
        using var browser = new ScriptedBrowser();
        var (code, verifier) = await SignInAsync(browser, "alice");

        var tokens = await ExchangeAsync(code, verifier);
        Assert.Equal(HttpStatusCode.OK, tokens.Status);
        var access = tokens.Json.GetProperty("access_token").GetString()!;
        var refresh = tokens.Json.GetProperty("refresh_token").GetString()!;
        // The lifetime is meant to be an hour; the range leaves room for time that passes before
        // the answer is written.
        Assert.InRange(tokens.Json.GetProperty("expires_in").GetInt32(), 3500, 3600);

        var me = await GetJsonAsync("me", access);
        Assert.Equal("1001", me.GetProperty("id").GetString());
        Assert.Equal("Alice", me.GetProperty("name").GetString());
        Assert.Equal("alice@example.test", me.GetProperty("email").GetString());
        var friends = await GetJsonAsync("me/friends", access);
        // The sequence comparison also fixes the order in which friends are returned.
        Assert.Equal(["Bob", "Carol"], friends.GetProperty("friends").EnumerateArray().Select(f => f.GetProperty("name").GetString()));

        // The backend asks with its own credentials about a token issued to the desktop client, so
        // client_id in the answer names the desktop client, not the caller.
        var info = await IntrospectAsync(access, ProviderHost.BackendSecret);
        Assert.True(info.GetProperty("active").GetBoolean());
        Assert.Equal(SignInApp.DesktopClientId, info.GetProperty("client_id").GetString());
        Assert.Equal("1001", info.GetProperty("sub").GetString());

        // Refresh tokens rotate: the new one works, the old one is spent.
        var renewed = await PostTokenAsync(new() { ["grant_type"] = "refresh_token", ["refresh_token"] = refresh, ["client_id"] = SignInApp.DesktopClientId });
        Assert.Equal(HttpStatusCode.OK, renewed.Status);
        var next = renewed.Json.GetProperty("refresh_token").GetString()!;
        // Guards the two checks around it: were the same token handed back, "old" and "new" would
        // mean nothing.
        Assert.NotEqual(refresh, next);
        var reused = await PostTokenAsync(new() { ["grant_type"] = "refresh_token", ["refresh_token"] = refresh, ["client_id"] = SignInApp.DesktopClientId });
        Assert.Equal(HttpStatusCode.BadRequest, reused.Status);

        // A revoked refresh token cannot sign in silently any more.
        using var revoke = await _http.PostAsync(new Uri(_provider.Issuer, "connect/revoke"), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = next,
            ["token_type_hint"] = "refresh_token",
            ["client_id"] = SignInApp.DesktopClientId,
        }));
        // OAuth revocation may answer 200 even for a token that is not valid, so this status
        // proves little; the refresh attempt that follows is the real check.
        Assert.Equal(HttpStatusCode.OK, revoke.StatusCode);
        var afterRevoke = await PostTokenAsync(new() { ["grant_type"] = "refresh_token", ["refresh_token"] = next, ["client_id"] = SignInApp.DesktopClientId });
        Assert.Equal(HttpStatusCode.BadRequest, afterRevoke.Status);
    }

    [Fact]
    public async Task Unticked_email_is_not_shared()
    {
        using var browser = new ScriptedBrowser();
        // The request still asks for email. Just the consent form's checkbox is left out, so the
        // test shows that the player's choice overrides the app's request.
        var (code, verifier) = await SignInAsync(browser, "bob", untick: "scope.email");
        var access = (await ExchangeAsync(code, verifier)).Json.GetProperty("access_token").GetString()!;
        var me = await GetJsonAsync("me", access);
        // The field must be present with a JSON null: GetProperty would throw if it were missing.
        Assert.Equal(JsonValueKind.Null, me.GetProperty("email").ValueKind);
        var info = await IntrospectAsync(access, ProviderHost.BackendSecret);
        // The scope is one space-separated string; splitting it compares whole scope names.
        Assert.DoesNotContain("email", info.GetProperty("scope").GetString()!.Split(' '));
    }

    [Fact]
    public async Task Deny_returns_access_denied_to_the_app()
    {
        using var browser = new ScriptedBrowser { CallbackAddress = Redirect };
        // The verifier is dropped because a denial yields no code to redeem.
        var (_, challenge) = ScriptedBrowser.Pkce();
        Assert.Null(await browser.OpenAsync(AuthorizeUrl(challenge, "s1")));
        Assert.Null(await browser.SubmitAsync(browser.LastPage, Login("carol")));
        var callback = await browser.SubmitAsync(browser.LastPage, new Dictionary<string, string>(), "submit.Deny");
        var query = QueryHelpers.ParseQuery(callback!.Query);
        // The denial travels to the app through the redirect, with the state the app sent, so the
        // app can match it to its own request.
        Assert.Equal("access_denied", query["error"]);
        Assert.Equal("s1", query["state"]);
    }

    [Fact]
    public async Task Wrong_verifier_and_reused_code_are_refused()
    {
        using var browser = new ScriptedBrowser();
        var (code, verifier) = await SignInAsync(browser, "alice");
        // A freshly made verifier is well formed but does not hash to the challenge sent with the
        // authorize request, so the refusal is about the mismatch.
        var wrong = await ExchangeAsync(code, ScriptedBrowser.Pkce().Verifier);
        Assert.Equal("invalid_grant", wrong.Json.GetProperty("error").GetString());

        // A failed redemption spends the code too: it is single use.
        var (code2, verifier2) = await SignInAsync(browser, null);
        // The second code came from the same browser, whose cookies still hold the login; that is
        // why SignInAsync was given no user. Its first redemption must work, so that the next
        // refusal can be put down to reuse.
        Assert.Equal(HttpStatusCode.OK, (await ExchangeAsync(code2, verifier2)).Status);
        var again = await ExchangeAsync(code2, verifier2);
        Assert.Equal("invalid_grant", again.Json.GetProperty("error").GetString());
    }

    /// <summary>
    /// 50 and 70 seconds lie ten seconds either side of the limit, so the real time a test run
    /// takes does not tip a case over.
    /// </summary>
    [Theory]
    [InlineData(50, HttpStatusCode.OK)]
    [InlineData(70, HttpStatusCode.BadRequest)]
    public async Task A_code_lives_sixty_seconds(int secondsLater, HttpStatusCode expected)
    {
        using var browser = new ScriptedBrowser();
        var (code, verifier) = await SignInAsync(browser, "alice");
        // The clock moves after the code was issued, so the provider sees the redemption that many
        // seconds later.
        _clock.Offset = TimeSpan.FromSeconds(secondsLater);
        var tokens = await ExchangeAsync(code, verifier);
        Assert.Equal(expected, tokens.Status);
        if (expected != HttpStatusCode.OK)
        {
            Assert.Equal("invalid_grant", tokens.Json.GetProperty("error").GetString());
        }
    }

    [Fact]
    public async Task No_code_verifier_token_or_secret_reaches_the_log()
    {
        using var browser = new ScriptedBrowser();
        var (code, verifier) = await SignInAsync(browser, "alice");
        // The calls from here on take every kind of secret through the provider: code and
        // verifier, access and refresh tokens, then the backend's secret at introspection. The
        // answers matter just for the values to search for.
        var tokens = await ExchangeAsync(code, verifier);
        var access = tokens.Json.GetProperty("access_token").GetString()!;
        var refresh = tokens.Json.GetProperty("refresh_token").GetString()!;
        await IntrospectAsync(access, ProviderHost.BackendSecret);
        await GetJsonAsync("me/friends", access);
        var renewed = await PostTokenAsync(new() { ["grant_type"] = "refresh_token", ["refresh_token"] = refresh, ["client_id"] = SignInApp.DesktopClientId });
        var next = renewed.Json.GetProperty("refresh_token").GetString()!;
        using var revoke = await _http.PostAsync(new Uri(_provider.Issuer, "connect/revoke"), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = next,
            ["token_type_hint"] = "refresh_token",
            ["client_id"] = SignInApp.DesktopClientId,
        }));

        // Even at the most talkative default level, none of the bearer secrets may reach the log.
        var log = _log.Text;
        // Without a Debug line the checks below could pass merely because little or nothing was
        // logged.
        Assert.Contains(_log.Lines, l => l.StartsWith("Debug ", StringComparison.Ordinal));
        foreach (var secret in new[] { code, verifier, access, refresh, next, renewed.Json.GetProperty("access_token").GetString()!, ProviderHost.BackendSecret, ProviderHost.Password })
        {
            Assert.DoesNotContain(secret, log);
        }
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("::1", true)]
    [InlineData("192.0.2.7", false)]
    public async Task Auto_approve_is_for_this_machine_only(string from, bool skipsThePages)
    {
        var log = new LogSink();
        // Auto-approval is a start argument, so this test needs its own provider; the one from
        // InitializeAsync runs without it.
        await using var provider = await ProviderHost.StartAsync(autoApprove: "dave", configure: b =>
        {
            // The test's real connection comes from loopback, so the address under test has to be
            // supplied on the provider's side.
            RemoteAddressFilter.AddTo(b, IPAddress.Parse(from));
            log.AddTo(b);
        });
        using var browser = new ScriptedBrowser { CallbackAddress = Redirect };
        var (_, challenge) = ScriptedBrowser.Pkce();
        // A callback straight from OpenAsync means that neither login nor consent was shown; null
        // means that the browser landed on a page.
        var callback = await browser.OpenAsync(AuthorizeUrl(challenge, "auto", issuer: provider.Issuer));
        if (skipsThePages)
        {
            Assert.NotNull(callback);
            Assert.Equal("auto", QueryHelpers.ParseQuery(callback.Query)["state"]);
            Assert.DoesNotContain("--auto-approve ignored", log.Text);
        }
        else
        {
            Assert.Null(callback);
            Assert.Contains("password", browser.Html);
            // A refused auto-approval must not be silent: the log names the address, so whoever
            // set the option can see why the login page still appears.
            Assert.Contains("--auto-approve ignored for a request from 192.0.2.7", log.Text);
        }
    }

    [Fact]
    public async Task Code_without_pkce_is_refused()
    {
        using var browser = new ScriptedBrowser { CallbackAddress = Redirect };
        // Removes both PKCE parameters as text. This depends on AuthorizeUrl writing them last and
        // in this order; if that changes, Replace finds nothing and the request carries an empty
        // challenge, which is a different case.
        var url = AuthorizeUrl("", "s").ToString().Replace("&code_challenge=&code_challenge_method=S256", "");
        Assert.Null(await browser.OpenAsync(new Uri(url)));
        // The browser stays on a page of the provider with this status; nothing is sent to the
        // callback.
        Assert.Equal(HttpStatusCode.BadRequest, browser.Status);
    }

    /// <summary>
    /// The cases differ from the accepted address in the host, the use of a name instead of the IP
    /// address, the scheme, the path and the exact loopback address.
    /// </summary>
    [Theory]
    [InlineData("http://evil.example/callback")]
    [InlineData("http://localhost:49152/callback")]
    [InlineData("https://127.0.0.1:49152/callback")]
    [InlineData("http://127.0.0.1:49152/other")]
    [InlineData("http://127.0.0.2:49152/callback")]
    public async Task Redirects_other_than_loopback_callback_are_refused(string redirect)
    {
        // The browser is told to stop at the address under test. If the provider did redirect
        // there, OpenAsync would return it and Assert.Null would fail, without a request to that
        // host.
        using var browser = new ScriptedBrowser { CallbackAddress = redirect };
        var (_, challenge) = ScriptedBrowser.Pkce();
        var callback = await browser.OpenAsync(AuthorizeUrl(challenge, "s", redirect));
        Assert.Null(callback);
        Assert.Equal(HttpStatusCode.BadRequest, browser.Status);
    }

    [Fact]
    public async Task Backend_introspection_needs_its_secret()
    {
        using var browser = new ScriptedBrowser();
        var (code, verifier) = await SignInAsync(browser, "alice");
        var access = (await ExchangeAsync(code, verifier)).Json.GetProperty("access_token").GetString()!;
        using var request = IntrospectRequest(access, "not-the-secret");
        using var response = await _http.SendAsync(request);
        // Any status but 200 passes; the test does not fix which error the provider chooses.
        Assert.NotEqual(HttpStatusCode.OK, response.StatusCode);
    }

    // Logs in (when a user is given) and accepts the consent; returns the code and its verifier.
    private async Task<(string Code, string Verifier)> SignInAsync(ScriptedBrowser browser, string? user, params string[] untick)
    {
        // Set here so that callers can pass a plain browser; ExchangeAsync must later send this
        // same address.
        browser.CallbackAddress = Redirect;
        var (verifier, challenge) = ScriptedBrowser.Pkce();
        // The state is new for each sign-in, so the comparison below shows that the callback
        // answers this very request.
        var state = ScriptedBrowser.Base64Url(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        Assert.Null(await browser.OpenAsync(AuthorizeUrl(challenge, state)));
        if (user is not null)
        {
            // Makes sure the login form is showing; otherwise the credentials would be posted to
            // some other form. With no user given, the browser's cookies must already hold a
            // login, so that the first page is the consent.
            Assert.Contains("password", browser.Html);
            Assert.Null(await browser.SubmitAsync(browser.LastPage, Login(user)));
        }
        // Consent is its own form: it is submitted with the fields the page supplies, minus the
        // unticked ones, plus the Accept button.
        var callback = await browser.SubmitAsync(browser.LastPage, new Dictionary<string, string>(), "submit.Accept", untick);
        Assert.NotNull(callback);
        var query = QueryHelpers.ParseQuery(callback.Query);
        Assert.Equal(state, query["state"]);
        return (query["code"]!, verifier);
    }

    private static Dictionary<string, string> Login(string user) => new() { ["username"] = user, ["password"] = ProviderHost.Password };

    /// <summary>
    /// The issuer parameter serves tests that start their own provider, and redirect those that
    /// probe refused addresses. AddQueryString encodes the values, so the spaces in the scope list
    /// are safe to pass.
    /// </summary>
    private Uri AuthorizeUrl(string challenge, string state, string redirect = Redirect, Uri? issuer = null) =>
        new(new Uri(issuer ?? _provider.Issuer, "connect/authorize"), QueryHelpers.AddQueryString("", new Dictionary<string, string?>
        {
            ["client_id"] = SignInApp.DesktopClientId,
            ["response_type"] = "code",
            ["redirect_uri"] = redirect,
            ["scope"] = AllScopes,
            ["state"] = state,
            ["code_challenge"] = challenge,
            ["code_challenge_method"] = "S256",
        }));

    /// <summary>
    /// OAuth requires the redirect address of the authorize request to be repeated here, so the
    /// pair from SignInAsync fits as it is.
    /// </summary>
    private Task<(HttpStatusCode Status, JsonElement Json)> ExchangeAsync(string code, string verifier) =>
        PostTokenAsync(new()
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["code_verifier"] = verifier,
            ["redirect_uri"] = Redirect,
            ["client_id"] = SignInApp.DesktopClientId,
        });

    /// <summary>
    /// Returns the status without asserting it, because refusals are tested through their error
    /// body. The body must be JSON in either case, or parsing throws.
    /// </summary>
    private async Task<(HttpStatusCode Status, JsonElement Json)> PostTokenAsync(Dictionary<string, string> form)
    {
        using var response = await _http.PostAsync(new Uri(_provider.Issuer, "connect/token"), new FormUrlEncodedContent(form));
        // Clone copies the element out of its JsonDocument, so the result does not depend on the
        // document's lifetime.
        return (response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    /// <summary>
    /// Asserts success, so callers can go straight to the fields; it does not suit testing a
    /// refusal.
    /// </summary>
    private async Task<JsonElement> GetJsonAsync(string path, string access)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_provider.Issuer, path));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", access);
        using var response = await _http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// Kept apart from IntrospectAsync, which asserts 200, so that a test can send a wrong secret
    /// and look at the answer. The caller disposes the request.
    /// </summary>
    private HttpRequestMessage IntrospectRequest(string token, string secret)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_provider.Issuer, "connect/introspect"))
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token }),
        };
        // HTTP Basic authentication: the client id and secret are joined by a colon and then
        // Base64-encoded.
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic",
            Convert.ToBase64String(Encoding.UTF8.GetBytes($"{SignInApp.BackendClientId}:{secret}")));
        return request;
    }

    private async Task<JsonElement> IntrospectAsync(string token, string secret)
    {
        using var request = IntrospectRequest(token, secret);
        using var response = await _http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }
}
