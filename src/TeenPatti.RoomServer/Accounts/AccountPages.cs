/*
 * Builds the HTML of the sign-in, sign-up, account and problem pages as strings. Each page method
 * fills in a body and passes it to Page, which adds the head, the stylesheet and the closing tags.
 * Page inserts that body as it stands, so values must be encoded where a body is put together:
 * Html.Encode for text and attributes, Uri.EscapeDataString for parts of a URL. No state is kept
 * between calls; what a form must show again after a refusal comes in as arguments.
 */
using System.Text;
using System.Text.Encodings.Web;

namespace TeenPatti.RoomServer.Accounts;

/// <summary>
/// The provider's pages as plain server-rendered HTML in the game's colours. Everything a user typed goes through
/// the HTML encoder; nothing here runs script.
/// </summary>
public static class AccountPages
{
    /// <summary>
    /// The error and done classes are the two kinds that Message is called with, so renaming one
    /// here means changing those calls too. The text is not interpolated, which lets the CSS braces
    /// stand single.
    /// </summary>
    private const string Style = """
        body{margin:0;background:#10241A;color:#FFF4DC;font-family:"DejaVu Sans",Verdana,sans-serif;display:flex;justify-content:center}
        main{margin-top:8vh;width:360px;background:#1B120CE6;border:2px solid #F4C95D;border-radius:14px;padding:28px}
        h1{color:#F4C95D;font-size:26px;margin:0 0 18px}
        label{display:block;margin:12px 0 4px}
        input[type=text],input[type=email],input[type=password]{width:100%;box-sizing:border-box;padding:9px;border-radius:8px;border:1px solid #F4C95D;background:#FFF4DC;color:#1A1208}
        button{margin-top:18px;width:100%;padding:11px;border:0;border-radius:8px;background:#F4C95D;color:#1A1208;font-weight:bold;font-size:16px;cursor:pointer}
        .error{background:#7A0E1E;padding:8px;border-radius:8px;margin-bottom:10px}
        .done{background:#0B5D2A;padding:8px;border-radius:8px;margin-bottom:10px}
        a{color:#F4C95D}
        img.picture{width:96px;height:96px;border-radius:50%;border:2px solid #F4C95D;display:block;margin:0 auto 10px}
        """;

    private static readonly HtmlEncoder Html = HtmlEncoder.Default;

    /// <summary>
    /// returnUrl is encoded in two ways. In the hidden field "/a?x=1&amp;y=2" becomes
    /// "/a?x=1&amp;amp;y=2", which the browser posts back unchanged; in the link it becomes
    /// "%2Fa%3Fx%3D1%26y%3D2", so that its own "&amp;" does not end the parameter. The antiforgery
    /// argument goes in raw and must already be markup. The email is filled in again, the password
    /// is not.
    /// </summary>
    public static string SignIn(string antiforgery, string returnUrl, string email, string? error) => Page("Sign in", $"""
        <h1>Sign in</h1>
        {Message(error, "error")}
        <form method="post" action="/accounts/signin">
        {antiforgery}
        <input type="hidden" name="returnUrl" value="{Html.Encode(returnUrl)}">
        <label for="email">Email</label><input id="email" name="email" type="email" value="{Html.Encode(email)}" autocomplete="username" required>
        <label for="password">Password</label><input id="password" name="password" type="password" autocomplete="current-password" required>
        <button id="submit" type="submit">Sign in</button>
        </form>
        <p>No account yet? <a id="signup" href="/accounts/signup?returnUrl={Uri.EscapeDataString(returnUrl)}">Sign up</a></p>
        """);

    /// <summary>
    /// The form is multipart because a file input sends its content only in that encoding. The
    /// maxlength comes from AccountRules, so the browser's limit follows the one CheckDisplayName
    /// applies.
    /// </summary>
    public static string SignUp(string antiforgery, string returnUrl, string email, string displayName, string? error) => Page("Sign up", $"""
        <h1>Sign up</h1>
        {Message(error, "error")}
        <form method="post" action="/accounts/signup" enctype="multipart/form-data">
        {antiforgery}
        <input type="hidden" name="returnUrl" value="{Html.Encode(returnUrl)}">
        <label for="email">Email</label><input id="email" name="email" type="email" value="{Html.Encode(email)}" autocomplete="username" required>
        <label for="password">Password</label><input id="password" name="password" type="password" autocomplete="new-password" required>
        <label for="displayName">Display name</label><input id="displayName" name="displayName" type="text" value="{Html.Encode(displayName)}" maxlength="{AccountRules.MaxDisplayNameLength}" required>
        <label for="picture">Picture (PNG or JPEG, optional)</label><input id="picture" name="picture" type="file" accept="image/png,image/jpeg">
        <button id="submit" type="submit">Sign up</button>
        </form>
        <p>Have an account? <a href="/accounts/signin?returnUrl={Uri.EscapeDataString(returnUrl)}">Sign in</a></p>
        """);

    /// <summary>
    /// Both forms post, so the antiforgery markup is put into each: a browser sends only the fields
    /// of the form that was submitted. Without a picture the img tag is left out, and with one it
    /// asks for 96 by 96, the size the stylesheet shows. An error and a notice can appear together,
    /// as their ids differ.
    /// </summary>
    public static string Account(string antiforgery, Account account, string? notice, string? error) => Page("Your account", $"""
        <h1>Your account</h1>
        {Message(error, "error")}{Message(notice, "done")}
        {(account.Picture is null ? "" : $"<img class=\"picture\" alt=\"\" src=\"/accounts/{Uri.EscapeDataString(account.Sub)}/picture?width=96&amp;height=96\">")}
        <p id="name">{Html.Encode(account.DisplayName)}</p>
        <p>{Html.Encode(account.Email)}</p>
        <form method="post" action="/accounts/me" enctype="multipart/form-data">
        {antiforgery}
        <label for="displayName">Display name</label><input id="displayName" name="displayName" type="text" value="{Html.Encode(account.DisplayName)}" maxlength="{AccountRules.MaxDisplayNameLength}" required>
        <label for="picture">New picture (PNG or JPEG)</label><input id="picture" name="picture" type="file" accept="image/png,image/jpeg">
        <button id="save" type="submit">Save</button>
        </form>
        <form method="post" action="/accounts/signout">{antiforgery}<button type="submit">Sign out</button></form>
        """);

    public static string Problem(string title, string text) => Page(title, $"<h1>{Html.Encode(title)}</h1><p class=\"error\">{Html.Encode(text)}</p>");

    /// <summary>
    /// Null gives no markup, while an empty string still gives an empty box. The kind serves as
    /// both class and id and is not encoded, so pass a fixed word, not user text.
    /// </summary>
    private static string Message(string? text, string kind) => text is null ? "" : $"<p class=\"{kind}\" id=\"{kind}\">{Html.Encode(text)}</p>";

    /// <summary>
    /// Encodes the title but not the body. Problem therefore hands over its title plain and encodes
    /// it only for its own heading; encoding it beforehand would show entities in the browser's
    /// title bar.
    /// </summary>
    private static string Page(string title, string body)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">");
        html.Append("<title>Teen Patti · ").Append(Html.Encode(title)).Append("</title><style>").Append(Style).Append("</style></head><body><main>");
        html.Append(body).Append("</main></body></html>");
        return html.ToString();
    }
}
