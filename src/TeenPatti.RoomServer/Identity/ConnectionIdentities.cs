using System.Collections.Concurrent;
using Microsoft.AspNetCore.Authentication;
using TeenPatti.Leaderboard;

namespace TeenPatti.RoomServer.Identity;

/// <summary>
/// Who each room connection is: the account of a valid access token sent with the upgrade request, else the guest
/// key the game sends, each held by one open connection at a time (a second claim gets 409 before any upgrade).
/// Games that send neither are known by their nickname only, as before.
/// </summary>
public sealed class ConnectionIdentities
{
    /// <summary>Where the identity waits on the upgrade request for the hub.</summary>
    public static readonly object ItemKey = new();

    /// <summary>The scheme that validates access tokens of the server's own provider, when it runs.</summary>
    public const string TokenScheme = "OpenIddict.Validation.AspNetCore";

    private readonly ConcurrentDictionary<string, byte> _held = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _byConnection = new(StringComparer.Ordinal);

    public int Held => _held.Count;

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        string? identity = await IdentifyAsync(context);
        if (identity is null)
        {
            await next(context);
            return;
        }
        if (!_held.TryAdd(identity, 0))
        {
            context.Response.StatusCode = StatusCodes.Status409Conflict;
            return;
        }
        context.Items[ItemKey] = identity;
        try
        {
            // The upgraded request lasts as long as its socket: the claim ends with the connection.
            await next(context);
        }
        finally
        {
            _held.TryRemove(identity, out _);
        }
    }

    /// <summary>Ties a hub connection to the identity its upgrade request claimed.</summary>
    public void Bind(string connectionId, string identity) => _byConnection[connectionId] = identity;

    public void Unbind(string connectionId) => _byConnection.TryRemove(connectionId, out _);

    /// <summary>The identity of an open hub connection, or null (none claimed, or gone).</summary>
    public string? IdentityOf(string connectionId) => _byConnection.GetValueOrDefault(connectionId);

    private static async Task<string?> IdentifyAsync(HttpContext context)
    {
        if (context.Request.Headers.Authorization.ToString().StartsWith("Bearer ", StringComparison.Ordinal)
            && await context.RequestServices.GetRequiredService<IAuthenticationSchemeProvider>().GetSchemeAsync(TokenScheme) is not null)
        {
            var result = await context.AuthenticateAsync(TokenScheme);
            if (result.Principal?.FindFirst("sub")?.Value is { Length: > 0 } sub)
                return PlayerKeys.ForAccount(sub);
        }
        // An expired or foreign token leaves the game its guest identity.
        string guest = context.Request.Headers[PlayerKeys.GuestHeader].ToString();
        return PlayerKeys.IsGuestKey(guest) ? PlayerKeys.ForGuest(guest) : null;
    }
}
