using System.Net;
using RummyNine.Protocol.Account;

namespace RummyNine.Server.Accounts.Endpoints;

/// <summary>The small page linked from the recovery e-mail. The token arrives in the link's fragment and is copied into the form by the page's script.</summary>
public static class ResetPasswordPage
{
    public static string Form(string? message = null) => Page("Choose a new password", $$"""
        {{(message is null ? "" : $"<p class=\"error\">{WebUtility.HtmlEncode(message)}</p>")}}
        <form method="post" action="{{AccountRoutes.ResetPage}}">
          <input type="hidden" name="token" id="token">
          <label>New password <input type="password" name="password" minlength="{{AccountLimits.MinPasswordLength}}" maxlength="{{AccountLimits.MaxPasswordLength}}" required autocomplete="new-password"></label>
          <label>Repeat it <input type="password" name="confirmation" minlength="{{AccountLimits.MinPasswordLength}}" maxlength="{{AccountLimits.MaxPasswordLength}}" required autocomplete="new-password"></label>
          <button type="submit">Set password</button>
        </form>
        <script>
          var m = /(?:^#|&)token=([A-Za-z0-9_-]+)/.exec(location.hash);
          if (m) { document.getElementById('token').value = m[1]; history.replaceState(null, '', location.pathname); }
        </script>
        """);

    public static string Done() => Page("Password changed",
        "<p>Your password has been changed. You can now sign in to the game with it.</p>");

    public static string Failed(string message) => Page("Password not changed",
        $"<p class=\"error\">{WebUtility.HtmlEncode(message)}</p>");

    private static string Page(string title, string body) => $$"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
        <meta name="referrer" content="no-referrer">
        <title>RummyNine - {{WebUtility.HtmlEncode(title)}}</title>
        <style>body{font-family:sans-serif;max-width:28em;margin:3em auto;padding:0 1em}label{display:block;margin:1em 0}input{display:block;width:100%;padding:.4em}.error{color:#b00}</style>
        </head><body><h1>{{WebUtility.HtmlEncode(title)}}</h1>
        {{body}}
        </body></html>
        """;
}
