using MimeKit;
using RummyNine.Server.Hosting;

namespace RummyNine.Server.Accounts.Mail;

/// <summary>Without an SMTP server, each mail is written as an .eml file into the data folder's outbox, and the log says where.</summary>
public sealed class OutboxMailSender(ServerDataDirectory dataDirectory, TimeProvider time, ILogger<OutboxMailSender> log) : IMailSender
{
    public const string FolderName = "outbox";

    public string Folder => dataDirectory.SubFolder(FolderName);

    public async Task SendAsync(MimeMessage message, CancellationToken cancellationToken)
    {
        var stamp = time.GetUtcNow().ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(Folder, $"{stamp}-{Guid.NewGuid():N}.eml");
        // The mail holds a live recovery link: for the server's user only.
        await using (var file = new FileStream(path, PrivateFiles.NewFile()))
        {
            await message.WriteToAsync(file, cancellationToken);
        }
        log.LogInformation("No SMTP server configured: e-mail \"{Subject}\" written to {Path}", message.Subject, path);
    }
}
