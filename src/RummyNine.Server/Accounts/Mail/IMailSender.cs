using MimeKit;

namespace RummyNine.Server.Accounts.Mail;

/// <summary>Sends the service's e-mails.</summary>
public interface IMailSender
{
    Task SendAsync(MimeMessage message, CancellationToken cancellationToken);
}
