using System.Threading.RateLimiting;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;
using OpenIddict.Abstractions;
using OpenIddict.EntityFrameworkCore.Models;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace TeenPatti.RoomServer.Accounts;

/// <summary>Puts the built-in identity provider together: store, keys, OpenIddict, the page cookie, the attempt limit.</summary>
public static class AccountServices
{
    /// <summary>How long a used refresh token may be sent again, for a game that lost the answer to its first try.</summary>
    public static readonly TimeSpan RefreshReuseLeeway = TimeSpan.FromSeconds(30);

    /// <summary>
    /// False when Accounts:Enabled is off; nothing of the provider is added then. With <paramref name="shared"/> (a
    /// node of a cluster) the accounts, keys and used tokens are the cluster's, and tokens carry all they need.
    /// </summary>
    public static bool AddAccounts(this WebApplicationBuilder builder, SharedAccounts? shared = null)
    {
        var options = builder.Configuration.GetSection(AccountOptions.Section).Get<AccountOptions>() ?? new AccountOptions();
        if (!options.Enabled)
            return false;
        var services = builder.Services;
        string root = builder.Environment.ContentRootPath;
        string path = Path.IsPathRooted(options.DatabasePath) ? options.DatabasePath : Path.Combine(root, options.DatabasePath);
        services.AddSingleton(options);
        services.AddDbContext<AccountsDbContext>(db =>
        {
            db.UseSqlite($"Data Source={path}");
            db.UseOpenIddict();
        });
        if (shared is null)
        {
            services.AddScoped<IAccountStore, SqliteAccountStore>();
            services.AddSingleton<ITokenRedemptions, StoredTokenRedemptions>();
        }
        else
        {
            services.AddSingleton(shared.Store);
            services.AddSingleton(shared.Redemptions);
            services.AddSingleton(shared.Issuers);
        }
        services.AddSingleton<IPasswordHasher<Account>, PasswordHasher<Account>>();
        services.AddSingleton<PictureImport>();
        // Page cookies and form tokens outlive a restart, with their keys in the server's key folder.
        string keys = Path.IsPathRooted(options.KeyFolder) ? options.KeyFolder : Path.Combine(root, options.KeyFolder);
        services.AddDataProtection().PersistKeysToFileSystem(new DirectoryInfo(Path.Combine(keys, "data-protection")));
        services.AddAntiforgery(antiforgery => antiforgery.Cookie.Name = "TeenPatti.Accounts.Form");
        services.AddAuthentication().AddCookie(AccountEndpoints.CookieScheme, cookie =>
        {
            cookie.Cookie.Name = "TeenPatti.Accounts";
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Lax;
            cookie.LoginPath = "/accounts/signin";
            cookie.ExpireTimeSpan = TimeSpan.FromDays(14);
        });
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy(AccountEndpoints.AttemptsPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.SignInAttemptsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        });

        var signing = AccountKeys.Signing(options, root, shared);
        var encryption = AccountKeys.Encryption(options, root, shared);
        services.AddOpenIddict()
            .AddCore(core =>
            {
                core.UseEntityFrameworkCore().UseDbContext<AccountsDbContext>();
                core.ReplaceApplicationManager<OpenIddictEntityFrameworkCoreApplication, LoopbackApplicationManager>();
            })
            .AddServer(server =>
            {
                if (options.Issuer.Length > 0)
                    server.SetIssuer(new Uri(options.Issuer));
                server.SetAuthorizationEndpointUris(OpenIdEndpoints.AuthorizePath.TrimStart('/'))
                    .SetTokenEndpointUris(OpenIdEndpoints.TokenPath.TrimStart('/'))
                    .SetUserInfoEndpointUris(OpenIdEndpoints.UserInfoPath.TrimStart('/'));
                server.AllowAuthorizationCodeFlow().AllowRefreshTokenFlow();
                server.RequireProofKeyForCodeExchange();
                server.RegisterScopes(Scopes.OpenId, Scopes.Profile, Scopes.Email, Scopes.OfflineAccess);
                server.SetAccessTokenLifetime(TimeSpan.FromMinutes(options.AccessTokenLifetimeMinutes));
                server.SetRefreshTokenLifetime(TimeSpan.FromDays(options.RefreshTokenLifetimeDays));
                server.AddSigningKey(signing).AddEncryptionKey(encryption);
                if (shared is not null)
                {
                    // Codes and refresh tokens are read from themselves, not from this node's tables: a game signs in
                    // at one node and refreshes at another. Their single use is kept in Redis (TokenAsync).
                    server.DisableTokenStorage().DisableAuthorizationStorage();
                    server.Configure(o => o.TokenValidationParameters.IssuerValidator = shared.Issuers.Validate);
                }
                server.UseAspNetCore()
                    .EnableAuthorizationEndpointPassthrough()
                    .EnableTokenEndpointPassthrough()
                    .EnableUserInfoEndpointPassthrough()
                    // The game reaches its own server over plain HTTP on a LAN; an operator puts TLS in front.
                    .DisableTransportSecurityRequirement();
            });
        // Room connections of signed-in players carry an access token: checked against this very server's keys.
        services.AddOpenIddict().AddValidation(validation =>
        {
            validation.UseLocalServer();
            validation.UseAspNetCore();
            if (shared is not null)
                validation.Configure(o => o.TokenValidationParameters.IssuerValidator = shared.Issuers.Validate);
        });
        services.AddHostedService<AccountSetup>();
        return true;
    }

    public static void MapAccounts(this WebApplication app)
    {
        app.UseRateLimiter();
        app.MapAccountPages();
        app.MapOpenIdEndpoints();
    }

    /// <summary>Creates the accounts file and registers the game as a client of the provider before requests are served.</summary>
    private sealed class AccountSetup(IServiceProvider services, AccountOptions options, ILogger<AccountSetup> log) : IHostedService
    {
        public async Task StartAsync(CancellationToken cancellationToken)
        {
            // One missing key is enough for the warning, as that one then comes from the key
            // folder.
            if (options.SigningKey.Length == 0 || options.EncryptionKey.Length == 0)
            {
                log.LogWarning("Accounts: no SigningKey or EncryptionKey is set; development keys in {Folder} sign and seal tokens",
                    options.KeyFolder);
            }
            // A hosted service lives as long as the application, while the database context is
            // scoped, so the work gets a scope of its own.
            await using var scope = services.CreateAsyncScope();
            var db = scope.ServiceProvider.GetRequiredService<AccountsDbContext>();
            // Creates the schema only if the database has no tables yet. A later change to the
            // model does not reach an existing file this way.
            await db.Database.EnsureCreatedAsync(cancellationToken);
            var applications = scope.ServiceProvider.GetRequiredService<IOpenIddictApplicationManager>();
            // The redirect addresses carry no port; LoopbackApplicationManager accepts the one the
            // game picked. IPv4 and IPv6 are both listed because it compares hosts exactly.
            var game = new OpenIddictApplicationDescriptor
            {
                ClientId = options.GameClientId,
                ClientType = ClientTypes.Public,
                ApplicationType = ApplicationTypes.Native,
                DisplayName = "Teen Patti",
                RedirectUris = { new Uri("http://127.0.0.1" + options.GameRedirectPath), new Uri("http://[::1]" + options.GameRedirectPath) },
                Permissions =
                {
                    Permissions.Endpoints.Authorization, Permissions.Endpoints.Token,
                    Permissions.GrantTypes.AuthorizationCode, Permissions.GrantTypes.RefreshToken, Permissions.ResponseTypes.Code,
                    Permissions.Scopes.Profile, Permissions.Scopes.Email, Permissions.Prefixes.Scope + Scopes.OfflineAccess,
                },
                Requirements = { Requirements.Features.ProofKeyForCodeExchange },
            };
            // Updating on every start carries changed settings, such as a new redirect path, into
            // the stored record. A changed GameClientId finds no match and adds a second record,
            // leaving the old one in place.
            if (await applications.FindByClientIdAsync(options.GameClientId, cancellationToken) is { } existing)
                await applications.UpdateAsync(existing, game, cancellationToken);
            else
                await applications.CreateAsync(game, cancellationToken);
        }

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
