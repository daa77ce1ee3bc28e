/*
 * Acts as a small browser for the provider's HTML pages, without running scripts. OpenAsync and
 * SubmitAsync both end in FollowAsync, which returns null when it lands on a page and the full
 * address when it reaches the callback. SubmitAsync reads its form from Html, so a page must have
 * been opened first, and callers pass LastPage as the base for the form's action. Cookies last as
 * long as the instance, so a second sign-in with the same browser can skip the login page.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Spyglass.SignIn.Tests;

/// <summary>
/// Plays the player's browser: keeps cookies, follows redirects by hand and stops at the
/// app's loopback callback, whose address it returns instead of calling it.
/// </summary>
public sealed partial class ScriptedBrowser : IDisposable
{
    private readonly HttpClient _http;

    public ScriptedBrowser()
    {
        // Automatic redirects are off because HttpClient would otherwise request the callback
        // itself and the address with the code would be lost.
        _http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false });
    }

    public string Html { get; private set; } = "";

    /// <summary>
    /// Set at each hop: after a callback it holds the redirect's status, while Html and LastPage
    /// still describe the last page shown.
    /// </summary>
    public HttpStatusCode Status { get; private set; }

    /// <summary>Opens a page and follows redirects; returns the callback address once one is reached.</summary>
    public async Task<Uri?> OpenAsync(Uri url)
    {
        using var response = await _http.GetAsync(url);
        return await FollowAsync(url, response);
    }

    /// <summary>Fills the page's one form (hidden fields kept) and submits it with the given button.</summary>
    public async Task<Uri?> SubmitAsync(Uri page, IDictionary<string, string> fields, string? button = null, params string[] untick)
    {
        var form = FormRegex().Match(Html);
        Assert.True(form.Success, "the page has no form: " + Html);
        var values = new List<KeyValuePair<string, string>>();
        foreach (Match input in InputRegex().Matches(form.Groups["body"].Value))
        {
            var tag = input.Value;
            var name = Attr(tag, "name");
            // As in a real browser, inputs without a name and disabled inputs are not sent.
            if (name is null || tag.Contains("disabled", StringComparison.Ordinal))
            {
                continue;
            }
            var type = Attr(tag, "type");
            // An unticked checkbox is left out of the post entirely; passing "scope.email" in
            // untick drops that field.
            if (type == "checkbox" && (untick.Contains(name) || !tag.Contains("checked", StringComparison.Ordinal)))
            {
                continue;
            }
            // A caller's value replaces the page's own: the name is skipped here and added once
            // below. A ticked checkbox without a value sends "on", as HTML defines.
            if (!fields.ContainsKey(name))
            {
                values.Add(new(name, WebUtility.HtmlDecode(Attr(tag, "value") ?? (type == "checkbox" ? "on" : ""))));
            }
        }
        values.AddRange(fields);
        if (button is not null)
        {
            values.Add(new(button, "1"));
        }
        // The action may be relative and HTML-encoded. Without one, the form posts back to the
        // page's path.
        var action = new Uri(page, WebUtility.HtmlDecode(Attr(form.Value, "action") ?? page.AbsolutePath));
        using var response = await _http.PostAsync(action, new FormUrlEncodedContent(values));
        return await FollowAsync(action, response);
    }

    private async Task<Uri?> FollowAsync(Uri url, HttpResponseMessage response)
    {
        // Examines at most ten responses, so a redirect loop ends in an exception instead of
        // running forever.
        for (var hops = 0; hops < 10; hops++)
        {
            Status = response.StatusCode;
            if ((int)response.StatusCode is < 300 or >= 400 || response.Headers.Location is null)
            {
                Html = await response.Content.ReadAsStringAsync();
                LastPage = url;
                return null;
            }
            var next = new Uri(url, response.Headers.Location);
            if (next.GetLeftPart(UriPartial.Path) == CallbackAddress)
            {
                return next;
            }
            url = next;
            response.Dispose();
            response = await _http.GetAsync(url);
        }
        throw new InvalidOperationException("too many redirects");
    }

    public Uri LastPage { get; private set; } = new("http://invalid/");

    /// <summary>Where the app listens; a redirect there ends the browser's part.</summary>
    public string CallbackAddress { get; set; } = "http://127.0.0.1:49152/callback";

    /// <summary>
    /// The whitespace required before the name keeps "name" from matching inside "data-name".
    /// Values must be in double quotes.
    /// </summary>
    private static string? Attr(string tag, string name)
    {
        var m = Regex.Match(tag, "\\s" + Regex.Escape(name) + "=\"([^\"]*)\"");
        return m.Success ? m.Groups[1].Value : null;
    }

    public static (string Verifier, string Challenge) Pkce()
    {
        // 32 random bytes give 43 characters, the shortest verifier PKCE allows. The challenge
        // hashes the verifier's text, not the random bytes behind it.
        var verifier = Base64Url(RandomNumberGenerator.GetBytes(32));
        return (verifier, Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))));
    }

    /// <summary>
    /// Makes the text fit for URLs: the bytes FB FF encode to "+/8=" and come out as "-_8".
    /// </summary>
    public static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public void Dispose() => _http.Dispose();

    [GeneratedRegex("<form[^>]*>(?<body>.*?)</form>", RegexOptions.Singleline)]
    private static partial Regex FormRegex();

    [GeneratedRegex("<input\\b[^>]*>")]
    private static partial Regex InputRegex();
}
