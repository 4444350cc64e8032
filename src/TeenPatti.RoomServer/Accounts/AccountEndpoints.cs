/*
 * Serves the HTML forms for signing up, signing in, editing and leaving an account, plus a picture
 * endpoint that needs no cookie. MapAccountPages ties routes to handlers; each form post goes
 * through ReadFormAsync, which sets the body limit and checks the antiforgery token before a field
 * is used. Sign-in and sign-up write a cookie naming just the subject id, and SignedInAsync turns
 * it back into a stored account on later requests. Handlers set the status first and then call
 * Page, which adds the headers and keeps that status.
 */
using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Identity;

namespace TeenPatti.RoomServer.Accounts;

/// <summary>The account pages (sign up, sign in, the account itself, sign out) and the public picture of an account.</summary>
public static class AccountEndpoints
{
    /// <summary>
    /// Sign-in, lookup and sign-out name this scheme explicitly, so a cookie handler must be
    /// registered under it.
    /// </summary>
    public const string CookieScheme = "TeenPatti.Accounts";
    /// <summary>
    /// The rate limiter must define a policy of this name; the two posts that take a password use
    /// it.
    /// </summary>
    public const string AttemptsPolicy = "account-attempts";
    public const int MaxServedPictureSize = 256;

    private static readonly Account Unknown = new();
    /// <summary>
    /// Hashed once, on first use, from a random GUID, then shared by later sign-ins with an unknown
    /// email.
    /// </summary>
    private static readonly Lazy<string> UnknownHash = new(() => new PasswordHasher<Account>().HashPassword(Unknown, Guid.NewGuid().ToString()));

    /// <summary>
    /// Scripts do not run under this policy and styles must be inline in the page. Forms still
    /// post, because default-src does not govern form targets.
    /// </summary>
    private const string SecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src 'self'; frame-ancestors 'none'";

    public static void MapAccountPages(this WebApplication app)
    {
        var group = app.MapGroup("/accounts");
        // The return address is checked here and again in the post, since it passes through the
        // browser in between.
        group.MapGet("/signin", (HttpContext context, IAntiforgery antiforgery, string? returnUrl) =>
            Page(context, AccountPages.SignIn(Token(context, antiforgery), LocalOrAccount(returnUrl), "", null)));
        group.MapPost("/signin", SignInAsync).RequireRateLimiting(AttemptsPolicy);
        group.MapGet("/signup", (HttpContext context, IAntiforgery antiforgery, string? returnUrl) =>
            Page(context, AccountPages.SignUp(Token(context, antiforgery), LocalOrAccount(returnUrl), "", "", null)));
        group.MapPost("/signup", SignUpAsync).RequireRateLimiting(AttemptsPolicy);
        group.MapGet("/me", MeAsync);
        group.MapPost("/me", UpdateAsync);
        group.MapPost("/signout", SignOutAsync);
        group.MapGet("/{sub}/picture", PictureAsync);
    }

    private static async Task<IResult> SignInAsync(HttpContext context, IAntiforgery antiforgery, IAccountStore store, IPasswordHasher<Account> hasher)
    {
        if (await ReadFormAsync(context, antiforgery, 16 * 1024) is not { } form)
            return Results.BadRequest();
        string email = form["email"].ToString();
        string password = form["password"].ToString();
        string returnUrl = LocalOrAccount(form["returnUrl"]);
        // An overlong email skips the store and is then treated like an unknown one.
        var account = email.Length <= AccountRules.MaxEmailLength ? await store.FindByEmailAsync(email, context.RequestAborted) : null;
        // An unknown email costs a hash check too, so the answer's time does not tell which emails have accounts.
        var checkedAgainst = account ?? Unknown;
        // An overlong password fails without being hashed, which bounds the work one request can
        // cause.
        var verdict = password.Length > AccountRules.MaxPasswordLength
            ? PasswordVerificationResult.Failed
            : hasher.VerifyHashedPassword(checkedAgainst, account?.PasswordHash ?? UnknownHash.Value, password);
        if (account is null)
            verdict = PasswordVerificationResult.Failed;
        if (account is null || verdict == PasswordVerificationResult.Failed)
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return Page(context, AccountPages.SignIn(Token(context, antiforgery), returnUrl, email, "Wrong email or password."));
        }
        if (verdict == PasswordVerificationResult.SuccessRehashNeeded)
        {
            // The stored hash is valid but uses older settings. The plain password is at hand only
            // during sign-in, so the hash is renewed now.
            account.PasswordHash = hasher.HashPassword(account, password);
            await store.UpdateAsync(account, context.RequestAborted);
        }
        await SignInCookieAsync(context, account);
        return Results.LocalRedirect(returnUrl);
    }

    private static async Task<IResult> SignUpAsync(HttpContext context, IAntiforgery antiforgery, IAccountStore store, IPasswordHasher<Account> hasher,
        PictureImport pictures, AccountOptions options, TimeProvider time)
    {
        // The extra 64 KB leaves room for the text fields and the multipart framing around a
        // picture of the largest allowed size.
        if (await ReadFormAsync(context, antiforgery, options.MaxPictureBytes + 64 * 1024) is not { } form)
            return Results.BadRequest();
        string email = form["email"].ToString().Trim();
        string password = form["password"].ToString();
        string name = form["displayName"].ToString().Trim();
        string returnUrl = LocalOrAccount(form["returnUrl"]);
        // The first failing check supplies the message; the later ones are then not run.
        string? error = AccountRules.CheckEmail(email) ?? AccountRules.CheckPassword(password) ?? AccountRules.CheckDisplayName(name);
        byte[]? picture = null;
        // A picture is decoded only once the text fields pass; an empty file field counts as no
        // picture.
        if (error is null && form.Files["picture"] is { Length: > 0 } file)
            (picture, error) = await ImportAsync(file, pictures, options);
        // Built even after an error, but stored only without one. The 16 random bytes give a
        // 32-character subject id, within the 64 that PictureAsync accepts.
        var account = new Account
        {
            Sub = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
            Email = AccountRules.NormalizeEmail(email),
            DisplayName = name,
            Picture = picture,
            Created = time.GetUtcNow(),
        };
        if (error is null)
        {
            account.PasswordHash = hasher.HashPassword(account, password);
            // No lookup comes first: the store's own answer to the add decides whether the email
            // is free.
            if (!await store.TryAddAsync(account, context.RequestAborted))
                error = "An account with this email already exists.";
        }
        if (error is not null)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return Page(context, AccountPages.SignUp(Token(context, antiforgery), returnUrl, email, name, error));
        }
        await SignInCookieAsync(context, account);
        return Results.LocalRedirect(returnUrl);
    }

    private static async Task<IResult> MeAsync(HttpContext context, IAntiforgery antiforgery, IAccountStore store)
    {
        if (await SignedInAsync(context, store) is not { } account)
            return Results.Redirect("/accounts/signin?returnUrl=%2Faccounts%2Fme");
        return Page(context, AccountPages.Account(Token(context, antiforgery), account, null, null));
    }

    private static async Task<IResult> UpdateAsync(HttpContext context, IAntiforgery antiforgery, IAccountStore store, PictureImport pictures,
        AccountOptions options)
    {
        // Checked before the form is read, so a visitor without an account does not get an upload
        // processed.
        if (await SignedInAsync(context, store) is not { } account)
            return Results.Redirect("/accounts/signin?returnUrl=%2Faccounts%2Fme");
        if (await ReadFormAsync(context, antiforgery, options.MaxPictureBytes + 64 * 1024) is not { } form)
            return Results.BadRequest();
        string name = form["displayName"].ToString().Trim();
        string? error = AccountRules.CheckDisplayName(name);
        // Starts from the current picture, so a post without a file keeps it.
        byte[]? picture = account.Picture;
        if (error is null && form.Files["picture"] is { Length: > 0 } file)
            (picture, error) = await ImportAsync(file, pictures, options);
        if (error is not null)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return Page(context, AccountPages.Account(Token(context, antiforgery), account, null, error));
        }
        // The account is changed only after every check has passed; the error page above therefore
        // still shows the stored values.
        account.DisplayName = name;
        account.Picture = picture;
        await store.UpdateAsync(account, context.RequestAborted);
        return Page(context, AccountPages.Account(Token(context, antiforgery), account, "Saved.", null));
    }

    private static async Task<IResult> SignOutAsync(HttpContext context, IAntiforgery antiforgery)
    {
        // The form is read just for its antiforgery check, so another site cannot sign the user
        // out.
        if (await ReadFormAsync(context, antiforgery, 16 * 1024) is null)
            return Results.BadRequest();
        await context.SignOutAsync(CookieScheme);
        return Results.Redirect("/accounts/signin");
    }

    private static async Task<IResult> PictureAsync(string sub, HttpContext context, IAccountStore store, int? width, int? height)
    {
        int w = width ?? 50, h = height ?? 50;
        // Sizes are checked before the store is asked or an image is decoded; a missing side
        // counts as 50.
        if (w is < 1 or > MaxServedPictureSize || h is < 1 or > MaxServedPictureSize || sub.Length > 64)
            return Results.BadRequest();
        if (await store.FindBySubAsync(sub, context.RequestAborted) is not { Picture: { } png })
            return Results.NotFound();
        // Caches may go on showing a replaced picture for up to five minutes.
        context.Response.Headers.CacheControl = "public, max-age=300";
        return Results.Bytes(PictureImport.Resize(png, w, h), "image/png");
    }

    /// <summary>The account of the page's cookie, or null (no cookie, or the account is gone).</summary>
    public static async Task<Account?> SignedInAsync(HttpContext context, IAccountStore store)
    {
        var result = await context.AuthenticateAsync(CookieScheme);
        string? sub = result.Principal?.FindFirstValue(ClaimTypes.NameIdentifier);
        // The store is asked each time, so a cookie that outlives its account no longer counts as
        // signed in.
        return sub is null ? null : await store.FindBySubAsync(sub, context.RequestAborted);
    }

    private static async Task<(byte[]? Png, string? Error)> ImportAsync(IFormFile file, PictureImport pictures, AccountOptions options)
    {
        // The body limit is 64 KB looser than the picture limit, so the file needs its own check.
        // A limit of 307200 bytes reads as 300 KB.
        if (file.Length > options.MaxPictureBytes)
            return (null, $"The picture is larger than {options.MaxPictureBytes / 1024} KB.");
        using var buffer = new MemoryStream((int)file.Length);
        await file.CopyToAsync(buffer);
        // GetBuffer returns the whole backing array without copying, so the span is cut to the
        // bytes written.
        return pictures.Import(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    private static async Task<IFormCollection?> ReadFormAsync(HttpContext context, IAntiforgery antiforgery, long maxBytes)
    {
        // The limit can be set only before the body is read; once the feature is read-only, the
        // limit already in force stays.
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = maxBytes;
        if (!context.Request.HasFormContentType)
            return null;
        try
        {
            // Validation may itself read the form to find the token, so the size limit and content
            // type must be settled first. ReadFormAsync then returns the form already parsed.
            await antiforgery.ValidateRequestAsync(context);
            return await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (AntiforgeryValidationException)
        {
            return null;
        }
        catch (BadHttpRequestException)
        {
            // The server refused the body, for example because it exceeds the limit set above.
            return null;
        }
        catch (InvalidDataException)
        {
            // The form reader gave up on malformed multipart data or on one of its own limits.
            return null;
        }
    }

    /// <summary>
    /// The cookie carries no name or email, so changing those needs no new sign-in. Passing the
    /// scheme as authentication type is what makes the identity count as authenticated.
    /// </summary>
    private static Task SignInCookieAsync(HttpContext context, Account account) =>
        context.SignInAsync(CookieScheme, new ClaimsPrincipal(new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, account.Sub)], CookieScheme)));

    private static string Token(HttpContext context, IAntiforgery antiforgery)
    {
        // Stores the cookie half of the token pair in the response headers, so it must run before
        // the response starts; the other half goes into the form.
        var tokens = antiforgery.GetAndStoreTokens(context);
        return $"<input type=\"hidden\" name=\"{System.Net.WebUtility.HtmlEncode(tokens.FormFieldName)}\" value=\"{System.Net.WebUtility.HtmlEncode(tokens.RequestToken)}\">";
    }

    private static IResult Page(HttpContext context, string html)
    {
        context.Response.Headers.ContentSecurityPolicy = SecurityPolicy;
        context.Response.Headers.XContentTypeOptions = "nosniff";
        // The pages hold a form token and account details, so no cache may keep them.
        context.Response.Headers.CacheControl = "no-store";
        return Results.Content(html, "text/html; charset=utf-8", statusCode: context.Response.StatusCode);
    }

    // Only a path on this server: an address from the query may not send the browser elsewhere after sign-in.
    private static string LocalOrAccount(string? returnUrl) =>
        returnUrl is { Length: > 0 and < 4096 } url && url[0] == '/' && (url.Length == 1 || (url[1] != '/' && url[1] != '\\'))
            ? url
            : "/accounts/me";
}
