using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore;
using Microsoft.AspNetCore.Authentication;
using OpenIddict.Abstractions;
using OpenIddict.Server.AspNetCore;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace TeenPatti.RoomServer.Accounts;

/// <summary>The provider's authorization, token and user-info endpoints, past OpenIddict's own protocol checks.</summary>
public static class OpenIdEndpoints
{
    public const string AuthorizePath = "/connect/authorize";
    public const string TokenPath = "/connect/token";
    public const string UserInfoPath = "/connect/userinfo";

    private const string Scheme = OpenIddictServerAspNetCoreDefaults.AuthenticationScheme;

    public static void MapOpenIdEndpoints(this WebApplication app)
    {
        app.MapMethods(AuthorizePath, [HttpMethods.Get, HttpMethods.Post], AuthorizeAsync);
        app.MapPost(TokenPath, TokenAsync);
        app.MapMethods(UserInfoPath, [HttpMethods.Get, HttpMethods.Post], UserInfoAsync);
    }

    private static async Task<IResult> AuthorizeAsync(HttpContext context, IAccountStore store)
    {
        var request = context.GetOpenIddictServerRequest()
                      ?? throw new InvalidOperationException("The OpenID Connect request cannot be retrieved.");
        if (await AccountEndpoints.SignedInAsync(context, store) is not { } account)
        {
            // The very request again once signed in: its parameters were checked by the provider already.
            string back = context.Request.PathBase + context.Request.Path + context.Request.QueryString;
            return Results.Redirect("/accounts/signin?returnUrl=" + Uri.EscapeDataString(back));
        }
        var identity = Identity(account, context);
        identity.SetScopes(request.GetScopes());
        identity.SetDestinations(Destinations);
        await RecordIssuerAsync(context);
        return Results.SignIn(new ClaimsPrincipal(identity), authenticationScheme: Scheme);
    }

    private static async Task<IResult> TokenAsync(HttpContext context, IAccountStore store, ITokenRedemptions redemptions)
    {
        var request = context.GetOpenIddictServerRequest()
                      ?? throw new InvalidOperationException("The OpenID Connect request cannot be retrieved.");
        if (!request.IsAuthorizationCodeGrantType() && !request.IsRefreshTokenGrantType())
            return Refuse(Errors.UnsupportedGrantType, "This grant type is not supported.");
        var granted = (await context.AuthenticateAsync(Scheme)).Principal;
        string? sub = granted?.GetClaim(Claims.Subject);
        // An account removed since the grant ends it; a renamed one gets its new name.
        if (granted is null || sub is null || await store.FindBySubAsync(sub, context.RequestAborted) is not { } account)
            return Refuse(Errors.InvalidGrant, "The account is no longer valid.");
        // A code once, a refresh token once (or again within the leeway): a copy of either is worth nothing.
        var leeway = request.IsRefreshTokenGrantType() ? AccountServices.RefreshReuseLeeway : TimeSpan.Zero;
        string presented = (request.IsRefreshTokenGrantType() ? request.RefreshToken : request.Code) ?? "";
        string tokenId = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(presented)));
        if (!await redemptions.TryRedeemAsync(tokenId, granted.GetExpirationDate(), leeway, context.RequestAborted))
            return Refuse(Errors.InvalidGrant, "The code or refresh token was already used.");
        var identity = Identity(account, context);
        identity.SetScopes(granted.GetScopes());
        identity.SetDestinations(Destinations);
        await RecordIssuerAsync(context);
        return Results.SignIn(new ClaimsPrincipal(identity), authenticationScheme: Scheme);
    }

    private static async Task<IResult> UserInfoAsync(HttpContext context, IAccountStore store)
    {
        var principal = (await context.AuthenticateAsync(Scheme)).Principal;
        string? sub = principal?.GetClaim(Claims.Subject);
        if (principal is null || sub is null || await store.FindBySubAsync(sub, context.RequestAborted) is not { } account)
        {
            // The error properties make OpenIddict answer with invalid_token, which tells the
            // client that this token no longer works.
            return Results.Challenge(new AuthenticationProperties(new Dictionary<string, string?>
            {
                [OpenIddictServerAspNetCoreConstants.Properties.Error] = Errors.InvalidToken,
                [OpenIddictServerAspNetCoreConstants.Properties.ErrorDescription] = "The account is no longer valid.",
            }), [Scheme]);
        }
        // The subject is returned whatever the scopes; the rest depends on them. A token with
        // openid and email but not profile gets sub and email, without name or picture.
        var claims = new Dictionary<string, object>(StringComparer.Ordinal) { [Claims.Subject] = account.Sub };
        if (principal.HasScope(Scopes.Profile))
        {
            claims[Claims.Name] = account.DisplayName;
            if (account.Picture is not null)
                claims[Claims.Picture] = PictureUrl(context, account.Sub);
        }
        if (principal.HasScope(Scopes.Email))
            claims[Claims.Email] = account.Email;
        return Results.Ok(claims);
    }

    /// <summary>On a cluster, the address this node issues under, so that the other nodes take its tokens.</summary>
    private static async Task RecordIssuerAsync(HttpContext context)
    {
        if (context.RequestServices.GetService<ClusterIssuers>() is not { } issuers)
            return;
        var options = context.RequestServices.GetRequiredService<AccountOptions>();
        var issuer = options.Issuer.Length > 0
            ? new Uri(options.Issuer)
            : new Uri($"{context.Request.Scheme}://{context.Request.Host}{context.Request.PathBase}", UriKind.Absolute);
        await issuers.RecordAsync(issuer.AbsoluteUri, context.RequestAborted);
    }

    private static ClaimsIdentity Identity(Account account, HttpContext context)
    {
        // Naming Claims.Name as the name claim type makes Identity.Name return the display name.
        // Claims are set here regardless of scope; Destinations does the filtering.
        var identity = new ClaimsIdentity(Scheme, Claims.Name, Claims.Role);
        identity.SetClaim(Claims.Subject, account.Sub)
            .SetClaim(Claims.Name, account.DisplayName)
            .SetClaim(Claims.Email, account.Email);
        if (account.Picture is not null)
            identity.SetClaim(Claims.Picture, PictureUrl(context, account.Sub));
        return identity;
    }

    /// <summary>
    /// An absolute address, as the client reads it outside any page. It is built from the host the
    /// request came to, so the same account can get different picture URLs through different host
    /// names.
    /// </summary>
    private static string PictureUrl(HttpContext context, string sub) =>
        $"{context.Request.Scheme}://{context.Request.Host}{context.Request.PathBase}/accounts/{Uri.EscapeDataString(sub)}/picture";

    /// <summary>
    /// Called once for each claim on the identity. A claim given an empty list goes into neither
    /// the access token nor the identity token, so a new claim added in Identity stays out of both
    /// until it has a case here. With the scopes openid and email, the email goes into both tokens
    /// while the name falls through to the empty list.
    /// </summary>
    private static IEnumerable<string> Destinations(Claim claim) => claim.Type switch
    {
        Claims.Name or Claims.Picture when claim.Subject!.HasScope(Scopes.Profile) => [OpenIddictConstants.Destinations.AccessToken, OpenIddictConstants.Destinations.IdentityToken],
        Claims.Email when claim.Subject!.HasScope(Scopes.Email) => [OpenIddictConstants.Destinations.AccessToken, OpenIddictConstants.Destinations.IdentityToken],
        Claims.Subject => [OpenIddictConstants.Destinations.AccessToken, OpenIddictConstants.Destinations.IdentityToken],
        _ => [],
    };

    /// <summary>
    /// Forbid under OpenIddict's scheme becomes a protocol error response carrying these two
    /// values, not a bare 403 page.
    /// </summary>
    private static IResult Refuse(string error, string description) =>
        Results.Forbid(new AuthenticationProperties(new Dictionary<string, string?>
        {
            [OpenIddictServerAspNetCoreConstants.Properties.Error] = error,
            [OpenIddictServerAspNetCoreConstants.Properties.ErrorDescription] = description,
        }), [Scheme]);
}
