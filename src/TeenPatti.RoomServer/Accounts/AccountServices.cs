/*
 * Registers the identity provider's services and maps its routes. AddAccounts runs while the
 * application is being built: it reads the settings, loads or creates the keys and configures
 * storage, cookies, the attempt limit and OpenIddict. MapAccounts runs on the built application
 * and relies on those registrations, so it belongs only after an AddAccounts that returned true.
 * When the host starts, AccountSetup creates the database and stores the game's client record,
 * which the authorization and token requests are checked against.
 */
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
    /// <summary>False when Accounts:Enabled is off; nothing of the provider is added then.</summary>
    public static bool AddAccounts(this WebApplicationBuilder builder)
    {
        // A missing section gives the defaults, which leave the provider enabled. This one
        // instance is also registered as a singleton, so the registrations below and the services
        // that inject it see the same values.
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
            // Adds OpenIddict's own entities to this context's model, so that EnsureCreatedAsync
            // makes their tables along with the accounts table.
            db.UseOpenIddict();
        });
        services.AddScoped<IAccountStore, SqliteAccountStore>();
        services.AddSingleton<IPasswordHasher<Account>, PasswordHasher<Account>>();
        services.AddSingleton<PictureImport>();
        // Page cookies and form tokens outlive a restart, with their keys in the server's key folder.
        string keys = Path.IsPathRooted(options.KeyFolder) ? options.KeyFolder : Path.Combine(root, options.KeyFolder);
        // Same rule for a relative folder as in AccountKeys, so these keys land in a subfolder
        // beside the signing and encryption keys. Losing the folder makes existing page cookies
        // and form tokens unreadable.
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
            // Each remote address has its own one-minute window, and requests without an address
            // share the one under the empty key. With the default of 10 the eleventh request in a
            // window gets 429 at once, since QueueLimit 0 lets none wait. Only endpoints that name
            // this policy are counted.
            limiter.AddPolicy(AccountEndpoints.AttemptsPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.SignInAttemptsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        });

        // Both keys are loaded here rather than on first use, so a malformed PEM, bad base64 or an
        // encryption key that is not 32 bytes stops the server during setup.
        var signing = AccountKeys.Signing(options, root);
        var encryption = AccountKeys.Encryption(options, root);
        services.AddOpenIddict()
            .AddCore(core =>
            {
                core.UseEntityFrameworkCore().UseDbContext<AccountsDbContext>();
                // Puts the port-tolerant redirect check in place. Without it the game's redirect,
                // which carries a port, would have to pass the stock check against addresses
                // registered without one.
                core.ReplaceApplicationManager<OpenIddictEntityFrameworkCoreApplication, LoopbackApplicationManager>();
            })
            .AddServer(server =>
            {
                if (options.Issuer.Length > 0)
                    server.SetIssuer(new Uri(options.Issuer));
                // The routes in OpenIdEndpoints use the same constants, so the provider and the
                // handlers agree on the paths. Trimming turns "/connect/authorize" into the
                // relative "connect/authorize", which OpenIddict resolves against the server's
                // base address.
                server.SetAuthorizationEndpointUris(OpenIdEndpoints.AuthorizePath.TrimStart('/'))
                    .SetTokenEndpointUris(OpenIdEndpoints.TokenPath.TrimStart('/'))
                    .SetUserInfoEndpointUris(OpenIdEndpoints.UserInfoPath.TrimStart('/'));
                server.AllowAuthorizationCodeFlow().AllowRefreshTokenFlow();
                // The game is a public client and has no secret; the proof key is what ties a code
                // to the client that asked for it.
                server.RequireProofKeyForCodeExchange();
                server.RegisterScopes(Scopes.OpenId, Scopes.Profile, Scopes.Email, Scopes.OfflineAccess);
                server.SetAccessTokenLifetime(TimeSpan.FromMinutes(options.AccessTokenLifetimeMinutes));
                server.SetRefreshTokenLifetime(TimeSpan.FromDays(options.RefreshTokenLifetimeDays));
                server.AddSigningKey(signing).AddEncryptionKey(encryption);
                // Passthrough lets a request go on to the handlers in OpenIdEndpoints once
                // OpenIddict has checked it. Those handlers supply the account, so each endpoint
                // mapped there needs its passthrough here.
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
            // Takes issuer and keys from the server registration above, so a changed key or issuer
            // needs no second setting.
            validation.UseLocalServer();
            validation.UseAspNetCore();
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
