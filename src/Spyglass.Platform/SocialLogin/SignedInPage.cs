/*
 * Builds the page as a single string with its styles inline, so the browser has nothing more to
 * fetch from a listener that serves one page.
 */
namespace Spyglass.Platform.SocialLogin;

/// <summary>The small page the browser shows after the sign-in answer reached the game.</summary>
internal static class SignedInPage
{
    public static string Html(bool signedIn)
    {
        var text = signedIn ? "Signed in — you can return to Spyglass" : "Sign-in cancelled — you can return to Spyglass";
        // The text enters the markup without encoding, which works because it is one of the two
        // literals above.
        return "<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Spyglass</title><style>"
            + "body{margin:0;height:100vh;display:flex;align-items:center;justify-content:center;background:#2b1d3a;"
            + "font-family:sans-serif}p{background:#43305a;color:#fff4e0;padding:28px 40px;border-radius:18px;font-size:22px;"
            + "font-weight:bold;box-shadow:0 6px 0 #1c1227}</style></head><body><p>" + text + "</p></body></html>";
    }
}
