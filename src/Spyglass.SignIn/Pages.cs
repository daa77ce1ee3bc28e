/*
 * Builds the login, consent and message pages as HTML strings, each finished by Wrap with the
 * shared shell and styles. Callers pass plain text, which is encoded where it enters the markup.
 * The field names are a contract with the endpoints that read the posts, so change both sides
 * together.
 */
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Antiforgery;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace Spyglass.SignIn;

/// <summary>The provider's few HTML pages, kept plain and self-contained.</summary>
internal static class Pages
{
    private static readonly HtmlEncoder Html = HtmlEncoder.Default;

    /// <summary>
    /// A scope missing here is shown to the player under its raw name.
    /// </summary>
    private static readonly Dictionary<string, string> ScopeText = new()
    {
        [Scopes.OpenId] = "Know who you are",
        [Scopes.OfflineAccess] = "Stay signed in",
        [SignInApp.ProfileScope] = "Your public name",
        [Scopes.Email] = "Your email address",
        [SignInApp.FriendsScope] = "Your friends list",
    };

    public static string Login(string returnUrl, string? error, AntiforgeryTokenSet tokens)
    {
        var body = new StringBuilder();
        body.Append("<h1>Sign in</h1>");
        if (error is not null)
        {
            body.Append("<p class=\"error\">").Append(Html.Encode(error)).Append("</p>");
        }
        body.Append("<form method=\"post\" action=\"/account/login\">")
            .Append(Hidden(tokens.FormFieldName, tokens.RequestToken ?? ""))
            .Append(Hidden("returnUrl", returnUrl))
            .Append("<label>User name <input name=\"username\" autocomplete=\"username\" autofocus></label>")
            .Append("<label>Password <input name=\"password\" type=\"password\" autocomplete=\"current-password\"></label>")
            .Append("<button type=\"submit\">Sign in</button></form>");
        return Wrap("Sign in", body.ToString());
    }

    /// <summary>
    /// Expects fields to hold the whole authorization request, because the form posts to the bare
    /// path without a query and the handler reads the request again from these inputs.
    /// </summary>
    public static string Consent(string name, IEnumerable<string> scopes, IReadOnlySet<string> required,
        IEnumerable<(string Key, string Value)> fields, AntiforgeryTokenSet tokens)
    {
        var body = new StringBuilder();
        body.Append("<h1>Spyglass would like to</h1><p>Signed in as ").Append(Html.Encode(name)).Append("</p>")
            .Append("<form method=\"post\" action=\"/connect/authorize\">")
            .Append(Hidden(tokens.FormFieldName, tokens.RequestToken ?? ""));
        foreach (var (key, value) in fields)
        {
            body.Append(Hidden(key, value));
        }
        foreach (var scope in scopes)
        {
            var text = Html.Encode(ScopeText.GetValueOrDefault(scope, scope));
            // Browsers do not submit disabled boxes, so required scopes are absent from the post
            // and the handler adds them by name. A ticked box without a value is sent as "on",
            // which is what the handler compares with; an unticked one is not sent.
            body.Append(required.Contains(scope)
                ? $"<label><input type=\"checkbox\" checked disabled> {text}</label>"
                : $"<label><input type=\"checkbox\" name=\"scope.{Html.Encode(scope)}\" checked> {text}</label>");
        }
        // Browsers send only the pressed button's name, and the handler tells Allow from Deny by
        // which name is present.
        body.Append("<button type=\"submit\" name=\"submit.Accept\" value=\"1\">Allow</button>")
            .Append("<button type=\"submit\" name=\"submit.Deny\" value=\"1\" class=\"secondary\">Deny</button></form>");
        return Wrap("Allow Spyglass", body.ToString());
    }

    /// <summary>
    /// Takes plain text: it is encoded here for the heading and in Wrap for the title, so encoding
    /// it beforehand would show entities to the player.
    /// </summary>
    public static string Message(string text) => Wrap(text, "<h1>" + Html.Encode(text) + "</h1>");

    /// <summary>
    /// Encoding turns a double quote into an entity, so a value cannot end its attribute early.
    /// </summary>
    private static string Hidden(string name, string value) =>
        $"<input type=\"hidden\" name=\"{Html.Encode(name)}\" value=\"{Html.Encode(value)}\">";

    /// <summary>
    /// Encodes the title but inserts the body as it is, so the body must already be finished
    /// markup.
    /// </summary>
    private static string Wrap(string title, string body) =>
        "<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>" + Html.Encode(title)
        + "</title><style>body{font-family:sans-serif;background:#2b1d3a;color:#fff4e0;display:flex;justify-content:center;"
        + "padding-top:10vh}main{background:#43305a;border-radius:16px;padding:24px 32px;min-width:280px}"
        + "label{display:block;margin:10px 0}input:not([type]),input[type=password]{display:block;width:100%;padding:6px}"
        + "button{background:#f6a623;border:0;border-radius:10px;padding:8px 18px;margin:12px 8px 0 0;font-weight:bold}"
        + "button.secondary{background:#8c7aa6}.error{color:#ff9b8a}</style></head><body><main>"
        + body + "</main></body></html>";
}
