/*
 * Turns a player's access token into facts from an OpenID provider: SubjectAsync asks whose token
 * it is, FriendsAsync lists that account's friends. Both go through SendAsync, which applies the
 * timeout and reports a failed exchange as SocialUnavailableException, while a token the provider
 * does not vouch for comes back from SubjectAsync as null. The introspection address is discovered
 * on the first check and then kept by the instance. Check Configured before the rest, since
 * Provider dereferences the issuer.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Spyglass.Server.Social;

/// <summary>The provider could not be asked (down, unreachable, or answering nonsense).</summary>
public sealed class SocialUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Asks the provider about a player's access token: introspection by this server's own client,
/// and the token holder's friends. Nothing the game sends is trusted before the provider vouches for it.
/// </summary>
public sealed class SocialVerifier(HttpClient http, SocialSettings settings, ILogger<SocialVerifier> log)
{
    public const int MaxFriends = 1000;
    /// <summary>
    /// Stays null when discovery throws, so the next check tries again.
    /// </summary>
    private Uri? introspection;

    public bool Configured => !string.IsNullOrWhiteSpace(settings.Issuer);

    /// <summary>The key links are stored under: the issuer, with one trailing slash.</summary>
    public string Provider => settings.Issuer!.TrimEnd('/') + "/";

    /// <returns>The account's subject, or null when the token is not an active one of the game's client.</returns>
    public async Task<string?> SubjectAsync(string accessToken, CancellationToken ct)
    {
        var endpoint = introspection ??= await DiscoverAsync(ct);
        using var request = new HttpRequestMessage(HttpMethod.Post, endpoint)
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = accessToken, ["token_type_hint"] = "access_token" }),
        };
        // Both halves are percent-encoded before they are joined, so a colon inside the id cannot
        // be taken for the separator: "a:b" is sent as "a%3Ab".
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic",
            Convert.ToBase64String(Encoding.UTF8.GetBytes($"{Uri.EscapeDataString(settings.ClientId)}:{Uri.EscapeDataString(settings.ClientSecret ?? "")}")));
        using var json = await SendAsync(request, ct);
        var root = json.RootElement;
        // Counts as active only for a JSON true; a missing property or the string "true" is a
        // refusal.
        var active = root.TryGetProperty("active", out var a) && a.ValueKind == JsonValueKind.True;
        var client = root.TryGetProperty("client_id", out var c) ? c.GetString() : null;
        var sub = root.TryGetProperty("sub", out var s) ? s.GetString() : null;
        if (!active || client != settings.DesktopClientId || string.IsNullOrEmpty(sub))
        {
            log.LogInformation("Refused a social token: active {Active}, client {Client}", active, client);
            return null;
        }
        return sub;
    }

    /// <summary>The subjects of the token holder's friends at the provider.</summary>
    public async Task<IReadOnlyList<string>> FriendsAsync(string accessToken, CancellationToken ct)
    {
        // The trailing slash on Provider keeps the issuer's own path: "/a/" with "me/friends"
        // gives "/a/me/friends", while "/a" would lose its last segment. A FriendsPath that starts
        // with a slash would replace the issuer's path.
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(new Uri(Provider), settings.FriendsPath));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        using var json = await SendAsync(request, ct);
        // A missing list is an error rather than an empty result, so callers can tell it from an
        // account without friends.
        if (!json.RootElement.TryGetProperty("friends", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new SocialUnavailableException("the provider's friends list has no \"friends\" array");
        // Entries without an id turn into null and OfType drops them; the cap counts distinct ids.
        // For example, ids 7, 7 and 9 plus a bare number give 7 and 9.
        return list.EnumerateArray()
            .Select(f => f.ValueKind == JsonValueKind.Object && f.TryGetProperty("id", out var id) ? id.GetString() : null)
            .OfType<string>().Distinct().Take(MaxFriends).ToList();
    }

    private async Task<Uri> DiscoverAsync(CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(new Uri(Provider), ".well-known/openid-configuration"));
        using var json = await SendAsync(request, ct);
        // A relative address fails the absolute check and ends in the exception below.
        if (json.RootElement.TryGetProperty("introspection_endpoint", out var e) && Uri.TryCreate(e.GetString(), UriKind.Absolute, out var uri))
            return uri;
        throw new SocialUnavailableException("the provider names no introspection endpoint");
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    private async Task<JsonDocument> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        // One deadline covers both the request and the reading of the body, and the caller's own
        // cancellation still ends either.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(settings.Timeout);
        try
        {
            using var response = await http.SendAsync(request, timeout.Token);
            if (!response.IsSuccessStatusCode)
                throw new SocialUnavailableException($"the provider answered {(int)response.StatusCode} to {request.RequestUri}");
            return await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(timeout.Token), cancellationToken: timeout.Token);
        }
        catch (Exception e) when (e is HttpRequestException or JsonException || e is OperationCanceledException && !ct.IsCancellationRequested)
        {
            // Reached on a timeout but not when the caller cancelled: that exception passes
            // through unchanged. The status error thrown above is not caught here either, so its
            // message survives.
            throw new SocialUnavailableException($"the provider could not be reached: {e.Message}", e);
        }
    }
}
