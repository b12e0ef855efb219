/*
 * Composes the password-recovery message from values the caller supplies, without sending it. Text
 * and HTML bodies carry the same wording, so a change to one belongs in the other too.
 */
using System.Net;
using MimeKit;

namespace RummyNine.Server.Accounts.Mail;

/// <summary>The account-recovery e-mail with its one-time link.</summary>
public static class RecoveryMail
{
    public const string Subject = "Reset your RummyNine password";

    /// <summary>
    /// The minutes are only printed here, so they must match the lifetime the link really has.
    /// </summary>
    public static MimeMessage Compose(string from, string toAddress, string displayName, string link, int validMinutes)
    {
        var message = new MimeMessage();
        // Parse accepts a bare address or one with a display name, and throws if the setting is
        // malformed.
        message.From.Add(MailboxAddress.Parse(from));
        message.To.Add(new MailboxAddress(displayName, toAddress));
        message.Subject = Subject;
        // With both bodies set, the builder produces a multipart/alternative message and the mail
        // client picks one. Only the HTML version needs its name and link encoded.
        var body = new BodyBuilder
        {
            TextBody =
                $"Hello {displayName},\n\n" +
                $"Someone asked to reset the password of your RummyNine account. To choose a new password, open this link within {validMinutes} minutes:\n\n" +
                $"{link}\n\n" +
                "The link works once. If you did not ask for it, ignore this e-mail: your password stays as it is.\n",
            HtmlBody =
                $"<p>Hello {WebUtility.HtmlEncode(displayName)},</p>" +
                $"<p>Someone asked to reset the password of your RummyNine account. To choose a new password, open this link within {validMinutes} minutes:</p>" +
                $"<p><a href=\"{WebUtility.HtmlEncode(link)}\">{WebUtility.HtmlEncode(link)}</a></p>" +
                "<p>The link works once. If you did not ask for it, ignore this e-mail: your password stays as it is.</p>",
        };
        message.Body = body.ToMessageBody();
        return message;
    }
}
