/*
 * Builds the HTML of the password-reset page as strings: the form, the success page and the
 * failure page each hand their body to one shared layout. A reset link's token sits in the URL
 * fragment, which browsers do not send to the server, so the inline script has to move it into the
 * form before it can be posted. The content security policy admits that script and the style by
 * hash, so policy and markup must be built from the same constants.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using RummyNine.Protocol.Account;

namespace RummyNine.Server.Accounts.Endpoints;

/// <summary>The small page linked from the recovery e-mail. The token arrives in the link's fragment and is copied into the form by the page's script.</summary>
public static class ResetPasswordPage
{
    /// <summary>
    /// For "#token=ab_1" the group captures "ab_1". The replaceState call then drops the fragment,
    /// and any query, from the address bar and the current history entry.
    /// </summary>
    private const string Script =
        "var m = /(?:^#|&)token=([A-Za-z0-9_-]+)/.exec(location.hash);" +
        "if (m) { document.getElementById('token').value = m[1]; history.replaceState(null, '', location.pathname); }";

    private const string Style =
        "body{font-family:sans-serif;max-width:28em;margin:3em auto;padding:0 1em}label{display:block;margin:1em 0}input{display:block;width:100%;padding:.4em}.error{color:#b00}";

    /// <summary>Only the page's own script and style run, the form posts only back here, and no other site may frame it.</summary>
    public static readonly string ContentSecurityPolicy =
        $"default-src 'none'; script-src '{HashOf(Script)}'; style-src '{HashOf(Style)}'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";

    /// <summary>
    /// The script follows the form because it runs as soon as it is parsed and needs the token
    /// field to exist. The length attributes are only browser hints, since a request can be posted
    /// without this page.
    /// </summary>
    public static string Form(string? message = null) => Page("Choose a new password", $$"""
        {{(message is null ? "" : $"<p class=\"error\">{WebUtility.HtmlEncode(message)}</p>")}}
        <form method="post" action="{{AccountRoutes.ResetPage}}">
          <input type="hidden" name="token" id="token">
          <label>New password <input type="password" name="password" minlength="{{AccountLimits.MinPasswordLength}}" maxlength="{{AccountLimits.MaxPasswordLength}}" required autocomplete="new-password"></label>
          <label>Repeat it <input type="password" name="confirmation" minlength="{{AccountLimits.MinPasswordLength}}" maxlength="{{AccountLimits.MaxPasswordLength}}" required autocomplete="new-password"></label>
          <button type="submit">Set password</button>
        </form>
        <script>{{Script}}</script>
        """);

    public static string Done() => Page("Password changed",
        "<p>Your password has been changed. You can now sign in to the game with it.</p>");

    public static string Failed(string message) => Page("Password not changed",
        $"<p class=\"error\">{WebUtility.HtmlEncode(message)}</p>");

    /// <summary>
    /// Encodes the title but inserts the body as raw markup, so callers must encode any text they
    /// put into it.
    /// </summary>
    private static string Page(string title, string body) => $$"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
        <meta name="referrer" content="no-referrer">
        <title>RummyNine - {{WebUtility.HtmlEncode(title)}}</title>
        <style>{{Style}}</style>
        </head><body><h1>{{WebUtility.HtmlEncode(title)}}</h1>
        {{body}}
        </body></html>
        """;

    /// <summary>
    /// Browsers hash the exact text between the tags, so even a space added around the inserted
    /// constant would block the script or style.
    /// </summary>
    private static string HashOf(string inline) => "sha256-" + Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(inline)));
}
