/*
 * Signs a player in with an OpenID Connect provider and renews that sign-in on later runs.
 * SignInAsync and SilentSignInAsync both get the provider's addresses from DiscoverAsync and end
 * in RedeemAsync, which trades a code or a saved refresh token for an access token and updates the
 * token file. SignInAsync also opens the browser and waits on a LoopbackCallback for the code. The
 * discovered addresses are cached on the instance, while the token file is what carries a sign-in
 * from one run to the next. The listed network and parse failures come back as a
 * SocialLoginResult, so callers check its status.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Spyglass.Game.Platform;

namespace Spyglass.Platform.SocialLogin;

/// <summary>
/// Sign-in for a desktop app through the system browser: authorization code with PKCE (S256), a random
/// state and a one-shot listener on 127.0.0.1. Only the refresh token is kept, in the data folder.
/// Hand-written on HttpClient: the flow is a few requests, and it keeps the game free of another
/// dependency's threading and browser assumptions.
/// </summary>
public sealed class DesktopSocialLogin(Uri issuer, string clientId, RefreshTokenFile tokens, Func<string, bool> openBrowser, HttpClient http)
    : ISocialLogin
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Covers the player's time in the browser and the token request after it, but not the
    /// discovery before it.
    /// </summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <summary>The page the browser shows once the answer reached the game.</summary>
    public Func<bool, string> Page { get; init; } = SignedInPage.Html;

    private sealed record Endpoints(Uri Authorize, Uri Token, Uri? Revoke);

    public async Task<SocialLoginResult> SignInAsync(IReadOnlyList<string> scopes, CancellationToken ct)
    {
        // Linked, so that the caller's cancellation and the time-out stop the same waits. The
        // catch below tells them apart by asking ct itself.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        try
        {
            var endpoints = await DiscoverAsync(limit.Token);
            // The time-out is the player's: it runs from the moment the browser is asked to open.
            limit.CancelAfter(Timeout);
            // 32 random bytes encode to 43 characters, the shortest verifier PKCE allows; fewer
            // bytes would break the rule.
            var verifier = Base64Url(RandomNumberGenerator.GetBytes(32));
            // The hash is taken over the verifier's text, not its raw bytes, because the provider
            // hashes the text it later receives as code_verifier.
            var challenge = Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
            var state = Base64Url(RandomNumberGenerator.GetBytes(16));
            // The listener must exist before the address is built: its port is known once it
            // listens, and redirect_uri has to carry it.
            using var callback = new LoopbackCallback();
            // The discovered address may already have a query. "/authorize" continues with
            // "?client_id=", but "/authorize?x=1" continues with "&client_id=".
            var url = endpoints.Authorize + (endpoints.Authorize.Query.Length > 0 ? "&" : "?") + Form(new()
            {
                ["client_id"] = clientId,
                ["response_type"] = "code",
                ["redirect_uri"] = callback.RedirectUri,
                ["scope"] = string.Join(' ', scopes),
                ["state"] = state,
                ["code_challenge"] = challenge,
                ["code_challenge_method"] = "S256",
            });
            if (!openBrowser(url)) return SocialLoginResult.Failed("the browser could not be opened");
            // The wait returns a query whose state matched. The page is sent before the code is
            // redeemed, so it reports the provider's answer and not the outcome of the exchange.
            var answer = await callback.WaitAsync(state, q => Page(q.ContainsKey("code") && !q.ContainsKey("error")), limit.Token);
            if (answer.TryGetValue("error", out var error))
            {
                // A refusal by the player is an ordinary choice and counts as cancelled; other
                // error codes count as failures.
                return error == "access_denied" ? SocialLoginResult.Cancelled("the player refused") : SocialLoginResult.Failed("the provider answered " + error);
            }
            if (!answer.TryGetValue("code", out var code) || code.Length == 0) return SocialLoginResult.Failed("the answer carried no code");
            // The provider compares redirect_uri with the one in the browser request, and hashes
            // the verifier to compare it with the challenge, so both must be the values used
            // above.
            return await RedeemAsync(endpoints, new()
            {
                ["grant_type"] = "authorization_code",
                ["code"] = code,
                ["redirect_uri"] = callback.RedirectUri,
                ["client_id"] = clientId,
                ["code_verifier"] = verifier,
            }, limit.Token);
        }
        catch (OperationCanceledException)
        {
            // The linked token is cancelled in both cases, so the caller's own token decides which
            // reason is given.
            return SocialLoginResult.Cancelled(ct.IsCancellationRequested ? "the sign-in was stopped" : "the sign-in timed out");
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or IOException or System.Net.Sockets.SocketException)
        {
            return SocialLoginResult.Failed("the sign-in provider could not be reached: " + e.Message);
        }
    }

    public async Task<SocialLoginResult> SilentSignInAsync(CancellationToken ct)
    {
        // Read before discovery, so a player without a saved sign-in causes no network traffic.
        var refresh = tokens.Read();
        if (refresh is null) return SocialLoginResult.Cancelled("no saved sign-in");
        try
        {
            var endpoints = await DiscoverAsync(ct);
            var result = await RedeemAsync(endpoints, new()
            {
                ["grant_type"] = "refresh_token",
                ["refresh_token"] = refresh,
                ["client_id"] = clientId,
            }, ct);
            return result;
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or IOException or TaskCanceledException)
        {
            return SocialLoginResult.Failed("the sign-in provider could not be reached: " + e.Message);
        }
    }

    public async Task SignOutAsync(CancellationToken ct)
    {
        var refresh = tokens.Read();
        // Deleted before any request, so the sign-out holds on this machine even when the provider
        // cannot be reached. The token was read first because revoking needs its text.
        tokens.Delete();
        if (refresh is null) return;
        try
        {
            var endpoints = await DiscoverAsync(ct);
            // Revocation is optional for a provider; without an address for it, deleting the file
            // is the whole sign-out.
            if (endpoints.Revoke is null) return;
            using var response = await http.PostAsync(endpoints.Revoke, new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["token"] = refresh,
                ["token_type_hint"] = "refresh_token",
                ["client_id"] = clientId,
            }), ct);
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException)
        {
            // The token is forgotten here either way; it expires at the provider on its own.
        }
    }

    /// <summary>
    /// Shared by both grants. The form must contain "grant_type", because the error handling looks
    /// it up to decide whether the saved token is at stake.
    /// </summary>
    private async Task<SocialLoginResult> RedeemAsync(Endpoints endpoints, Dictionary<string, string> form, CancellationToken ct)
    {
        using var response = await http.PostAsync(endpoints.Token, new FormUrlEncodedContent(form), ct);
        // Parsed before the status is checked, since a refusal also explains itself in JSON. A
        // body that is not JSON throws JsonException, which both callers turn into a failed
        // result.
        using var json = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(ct), cancellationToken: ct);
        var root = json.RootElement;
        if (!response.IsSuccessStatusCode)
        {
            // Without an "error" member the status number stands in, so a 503 with the body {} is
            // reported as "503".
            var error = root.TryGetProperty("error", out var e) ? e.GetString() : ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A spent or revoked refresh token will never work again: forget it.
            if (error == "invalid_grant" && form["grant_type"] == "refresh_token") tokens.Delete();
            // Only a 400 with invalid_grant on a refresh reads as an expired sign-in. The same
            // error with a 401 also deletes the token above, but is returned as failed.
            return response.StatusCode == HttpStatusCode.BadRequest && error == "invalid_grant" && form["grant_type"] == "refresh_token"
                ? SocialLoginResult.Cancelled("the saved sign-in has expired")
                : SocialLoginResult.Failed("the sign-in provider refused: " + error);
        }
        var access = root.TryGetProperty("access_token", out var a) ? a.GetString() : null;
        if (string.IsNullOrEmpty(access)) return SocialLoginResult.Failed("the provider sent no access token");
        // A provider may replace the refresh token at each use, so a new one is saved over the
        // old. When none is sent, the file stays as it is.
        if (root.TryGetProperty("refresh_token", out var r) && r.GetString() is { Length: > 0 } refresh) tokens.Write(refresh);
        // Lists what the provider says it granted. An answer without "scope" gives an empty list,
        // not the scopes that were asked for.
        var scopes = root.TryGetProperty("scope", out var s) && s.GetString() is { } list
            ? list.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            : [];
        var user = root.TryGetProperty("id_token", out var id) && id.GetString() is { } idToken ? Subject(idToken) : null;
        return new SocialLoginResult(SocialLoginStatus.Success, access, scopes, null) { UserId = user };
    }

    // The account id from the identity token's claims. It came straight from the token endpoint, not
    // through the browser, and only names the account in the log: its signature is the backend's concern.
    private static string? Subject(string idToken)
    {
        // A signed token is header, claims and signature joined by dots; the claims are the middle
        // part.
        var parts = idToken.Split('.');
        if (parts.Length != 3) return null;
        try
        {
            var payload = parts[1].Replace('-', '+').Replace('_', '/');
            // Base64 decoding needs a length divisible by four. A length of 10 gets (4 - 2) % 4 =
            // 2 signs, and a length of 12 gets (4 - 0) % 4 = 0.
            payload = payload.PadRight(payload.Length + (4 - payload.Length % 4) % 4, '=');
            using var claims = JsonDocument.Parse(Convert.FromBase64String(payload));
            return claims.RootElement.ValueKind == JsonValueKind.Object && claims.RootElement.TryGetProperty("sub", out var sub)
                && sub.ValueKind == JsonValueKind.String ? sub.GetString() : null;
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null until a discovery succeeds. A failed one throws before the assignment, so the next call
    /// asks again.
    /// </summary>
    private Endpoints? endpoints;

    private async Task<Endpoints> DiscoverAsync(CancellationToken ct)
    {
        if (endpoints is not null) return endpoints;
        // The base must end in a slash, or resolving the relative path would replace its last
        // segment: "/realms/game" would lose "game".
        var discovery = new Uri(new Uri(issuer.AbsoluteUri.TrimEnd('/') + "/"), ".well-known/openid-configuration");
        using var response = await http.GetAsync(discovery, ct);
        response.EnsureSuccessStatusCode();
        using var json = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(ct), cancellationToken: ct);
        // A missing or relative address throws JsonException, which the callers already handle as
        // a provider failure.
        Uri Get(string name) => json.RootElement.TryGetProperty(name, out var v) && Uri.TryCreate(v.GetString(), UriKind.Absolute, out var u)
            ? u : throw new JsonException($"the provider names no {name}");
        Uri? revoke = json.RootElement.TryGetProperty("revocation_endpoint", out var rv) && Uri.TryCreate(rv.GetString(), UriKind.Absolute, out var ru) ? ru : null;
        return endpoints = new Endpoints(Get("authorization_endpoint"), Get("token_endpoint"), revoke);
    }

    /// <summary>
    /// Escapes names and values separately, so an "&amp;" or "=" inside a value cannot split the
    /// query; a space becomes %20.
    /// </summary>
    private static string Form(Dictionary<string, string> values) =>
        string.Join('&', values.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)));

    /// <summary>
    /// Swaps the two characters that have a meaning in addresses and drops the padding, so 16 bytes
    /// give 22 characters.
    /// </summary>
    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
