using System.Net;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using OpenIddict.Abstractions;
using OpenIddict.Core;

namespace Spyglass.SignIn;

/// <summary>
/// Native apps listen on a port the system picks, so a registered loopback redirect
/// ("http://127.0.0.1/callback") matches any port on the same loopback host and path.
/// Every other redirect must match exactly, and only loopback ones are registered.
/// </summary>
internal sealed class LoopbackApplicationManager<TApplication>(
    IOpenIddictApplicationCache<TApplication> cache,
    ILogger<OpenIddictApplicationManager<TApplication>> logger,
    IOptionsMonitor<OpenIddictCoreOptions> options,
    IOpenIddictApplicationStore<TApplication> store)
    : OpenIddictApplicationManager<TApplication>(cache, logger, options, store)
    where TApplication : class
{
    public override async ValueTask<bool> ValidateRedirectUriAsync(
        TApplication application, string uri, CancellationToken cancellationToken = default)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var requested))
        {
            return false;
        }
        foreach (var registered in await GetRedirectUrisAsync(application, cancellationToken))
        {
            if (string.Equals(registered, uri, StringComparison.Ordinal))
            {
                return true;
            }
            if (Uri.TryCreate(registered, UriKind.Absolute, out var allowed) && LoopbackMatches(allowed, requested))
            {
                return true;
            }
        }
        return false;
    }

    internal static bool LoopbackMatches(Uri allowed, Uri requested) =>
        IsLoopbackLiteral(allowed) && IsLoopbackLiteral(requested)
        && requested.Scheme == Uri.UriSchemeHttp && allowed.Scheme == Uri.UriSchemeHttp
        && string.Equals(allowed.Host, requested.Host, StringComparison.OrdinalIgnoreCase)
        && string.Equals(allowed.AbsolutePath, requested.AbsolutePath, StringComparison.Ordinal)
        && requested.UserInfo.Length == 0 && requested.Fragment.Length == 0
        && allowed.Query == requested.Query;

    // Only IP literals: "localhost" can be re-pointed by a hosts file.
    private static bool IsLoopbackLiteral(Uri uri) =>
        uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6
        && IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
}
