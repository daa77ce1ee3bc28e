/*
 * Gets an access token for tests that need one but do not test the sign-in itself. It walks a
 * scripted browser through login and consent, takes the code from the callback address and redeems
 * it with the matching PKCE verifier.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;

namespace Spyglass.SignIn.Tests;

/// <summary>Signs a seeded account in through the pages, as a player would, and returns its access token.</summary>
public static class ProviderTokens
{
    /// <summary>
    /// Nothing has to listen here: the browser stops before requesting this address, and the code
    /// is read from its query.
    /// </summary>
    public const string Redirect = "http://127.0.0.1:49152/callback";

    public static async Task<string> AccessTokenAsync(this ProviderHost provider, string user)
    {
        using var browser = new ScriptedBrowser { CallbackAddress = Redirect };
        var (verifier, challenge) = ScriptedBrowser.Pkce();
        // AddQueryString on an empty string yields just "?client_id=...", which resolves against
        // connect/authorize without changing its path.
        var authorize = new Uri(new Uri(provider.Issuer, "connect/authorize"), QueryHelpers.AddQueryString("", new Dictionary<string, string?>
        {
            ["client_id"] = SignInApp.DesktopClientId, ["response_type"] = "code", ["redirect_uri"] = Redirect,
            ["scope"] = "openid offline_access public_profile email user_friends", ["state"] = "s",
            ["code_challenge"] = challenge, ["code_challenge_method"] = "S256",
        }));
        Assert.Null(await browser.OpenAsync(authorize));
        Assert.Null(await browser.SubmitAsync(browser.LastPage, new Dictionary<string, string> { ["username"] = user, ["password"] = ProviderHost.Password }));
        var callback = await browser.SubmitAsync(browser.LastPage, new Dictionary<string, string>(), "submit.Accept");
        // A null callback would mean that the consent led to another page instead of back to the
        // app.
        var code = QueryHelpers.ParseQuery(callback!.Query)["code"].ToString();
        using var http = new HttpClient();
        using var response = await http.PostAsync(new Uri(provider.Issuer, "connect/token"), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code", ["code"] = code, ["code_verifier"] = verifier,
            ["redirect_uri"] = Redirect, ["client_id"] = SignInApp.DesktopClientId,
        }));
        // The status is not checked: an error answer has no access_token, so GetProperty throws
        // and the calling test fails here.
        var json = await response.Content.ReadFromJsonAsync<JsonElement>();
        return json.GetProperty("access_token").GetString()!;
    }
}
