/*
 * Delivers each message over its own SMTP connection: connect, authenticate if a user name is set,
 * send, disconnect. An exception at any step reaches the caller, and the success log line is
 * skipped.
 */
using MailKit.Net.Smtp;
using MailKit.Security;
using Microsoft.Extensions.Options;
using MimeKit;

namespace RummyNine.Server.Accounts.Mail;

/// <summary>Sends mail through the configured SMTP server.</summary>
public sealed class SmtpMailSender(IOptions<AccountOptions> options, ILogger<SmtpMailSender> log) : IMailSender
{
    public async Task SendAsync(MimeMessage message, CancellationToken cancellationToken)
    {
        var smtp = options.Value.Smtp;
        using var client = new SmtpClient();
        // UseSsl wins over AllowPlainText. With neither set, StartTls makes the connection fail if
        // the server offers no encryption, whereas StartTlsWhenAvailable would carry on in plain
        // text.
        await client.ConnectAsync(smtp.Host!, smtp.Port,
            smtp.UseSsl ? SecureSocketOptions.SslOnConnect
            : smtp.AllowPlainText ? SecureSocketOptions.StartTlsWhenAvailable
            : SecureSocketOptions.StartTls, cancellationToken);
        if (!string.IsNullOrEmpty(smtp.UserName))
        {
            await client.AuthenticateAsync(smtp.UserName, smtp.Password ?? "", cancellationToken);
        }
        await client.SendAsync(message, cancellationToken);
        await client.DisconnectAsync(true, cancellationToken);
        log.LogInformation("E-mail \"{Subject}\" sent through {Server}", message.Subject, smtp);
    }
}
