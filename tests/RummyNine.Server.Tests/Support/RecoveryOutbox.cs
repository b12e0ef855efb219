using System.Text.RegularExpressions;
using MimeKit;

namespace RummyNine.Server.Tests.Support;

/// <summary>Reads the recovery link out of the .eml files the server wrote.</summary>
public static partial class RecoveryOutbox
{
    /// <summary>
    /// Matches plain http only; group 1 stops before the #, so it can be requested as is, and group
    /// 2 is the bare token.
    /// </summary>
    [GeneratedRegex(@"(http://\S+/account/reset)#token=([A-Za-z0-9_-]+)")]
    private static partial Regex LinkPattern();

    /// <summary>
    /// A missing folder counts as no mail.
    /// </summary>
    public static string[] Files(AccountTestServer server) =>
        Directory.Exists(server.OutboxFolder) ? Directory.GetFiles(server.OutboxFolder, "*.eml").Order().ToArray() : [];

    /// <summary>The mails to one address, oldest first (tests sharing a server share its outbox).</summary>
    public static string[] Files(AccountTestServer server, string to) =>
        Files(server).Where(f => MimeMessage.Load(f).To.Mailboxes.Any(m => string.Equals(m.Address, to, StringComparison.OrdinalIgnoreCase))).ToArray();

    /// <summary>The page address and token of the newest mail (to <paramref name="to"/> when given).</summary>
    public static (string Page, string Token, MimeMessage Message) LatestLink(AccountTestServer server, string? to = null)
    {
        var file = (to is null ? Files(server) : Files(server, to)).Last();
        var message = MimeMessage.Load(file);
        var match = LinkPattern().Match(message.TextBody ?? "");
        Assert.True(match.Success, "the mail holds a reset link");
        return (match.Groups[1].Value, match.Groups[2].Value, message);
    }

    /// <summary>
    /// Omitting the confirmation repeats the password; pass a different one to test a mismatch.
    /// </summary>
    public static Task<HttpResponseMessage> PostResetAsync(AccountTestServer server, string token, string password, string? confirmation = null) =>
        server.Http.PostAsync("/account/reset", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = token,
            ["password"] = password,
            ["confirmation"] = confirmation ?? password,
        }));
}
