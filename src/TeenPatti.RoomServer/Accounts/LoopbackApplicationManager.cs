/*
 * Widens OpenIddict's redirect check for clients that listen on a loopback port chosen at run
 * time. The stock check runs first, and only an address it refuses is compared with the registered
 * ones while ignoring the port.
 */
using Microsoft.Extensions.Options;
using OpenIddict.Abstractions;
using OpenIddict.Core;
using OpenIddict.EntityFrameworkCore.Models;

namespace TeenPatti.RoomServer.Accounts;

/// <summary>
/// Redirect checks as native apps need them: a registered loopback address matches on scheme, host and path with
/// any port, since the game listens on whatever port the system hands it. Other addresses match exactly.
/// </summary>
public sealed class LoopbackApplicationManager(
    IOpenIddictApplicationCache<OpenIddictEntityFrameworkCoreApplication> cache,
    ILogger<OpenIddictApplicationManager<OpenIddictEntityFrameworkCoreApplication>> logger,
    IOptionsMonitor<OpenIddictCoreOptions> options,
    IOpenIddictApplicationStore<OpenIddictEntityFrameworkCoreApplication> store)
    : OpenIddictApplicationManager<OpenIddictEntityFrameworkCoreApplication>(cache, logger, options, store)
{
    public override async ValueTask<bool> ValidateRedirectUriAsync(OpenIddictEntityFrameworkCoreApplication application, string uri,
        CancellationToken cancellationToken = default)
    {
        if (await base.ValidateRedirectUriAsync(application, uri, cancellationToken))
            return true;
        // A fragment rules the address out, and so does any host that is not a loopback IP
        // address.
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var asked) || !IsLoopback(asked) || asked.Fragment.Length > 0)
            return false;
        foreach (string registered in await GetRedirectUrisAsync(application, cancellationToken))
        {
            if (Uri.TryCreate(registered, UriKind.Absolute, out var known) && IsLoopback(known)
                && known.Scheme == asked.Scheme && known.Host == asked.Host && known.AbsolutePath == asked.AbsolutePath
                && asked.Query.Length == 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Only literal IP addresses count, so the name "localhost" is refused without being resolved.
    /// DnsSafeHost gives an IPv6 host without its brackets, in the form TryParse reads.
    /// </summary>
    private static bool IsLoopback(Uri uri) => uri.Scheme == Uri.UriSchemeHttp && uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6
                                               && System.Net.IPAddress.TryParse(uri.DnsSafeHost, out var ip) && System.Net.IPAddress.IsLoopback(ip);
}
