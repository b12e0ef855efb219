namespace RummyNine.Server.Accounts;

/// <summary>Settings of the account service (configuration section "Accounts").</summary>
public sealed class AccountOptions
{
    public const string SectionName = "Accounts";

    /// <summary>Name of the connection string that selects PostgreSQL; when it is empty the SQLite file in the data folder is used.</summary>
    public const string ConnectionStringName = "Accounts";

    /// <summary>The game's 5-character title identifier; recovery requests must carry it.</summary>
    public string TitleId { get; set; } = "RNINE";

    /// <summary>A session ends this long after the last sign-in that used it.</summary>
    public int SessionLifetimeDays { get; set; } = 30;

    /// <summary>A session ends this long after it began, however often it was renewed.</summary>
    public int SessionMaxAgeDays { get; set; } = 90;

    /// <summary>Oldest sessions of an account are ended beyond this many.</summary>
    public int MaxSessionsPerAccount { get; set; } = 10;

    /// <summary>Failed sign-ins in a row that lock an account.</summary>
    public int MaxFailedLogins { get; set; } = 5;

    /// <summary>How long a locked account stays locked.</summary>
    public int LockoutMinutes { get; set; } = 5;

    /// <summary>Requests per minute one address may make to the sign-in, registration and recovery routes (0 turns the limit off).</summary>
    public int AuthRequestsPerMinutePerAddress { get; set; } = 30;

    /// <summary>Accounts one address may register per hour (0 turns the limit off).</summary>
    public int RegistrationsPerHourPerAddress { get; set; } = 10;

    /// <summary>Data and statistic writes per minute one account may make (0 turns the limit off).</summary>
    public int WritesPerMinutePerAccount { get; set; } = 60;

    /// <summary>How long a recovery link stays valid.</summary>
    public int RecoveryLinkMinutes { get; set; } = 30;

    /// <summary>Address put in front of recovery links; by default the server's own first listening address.</summary>
    public string? PublicBaseUrl { get; set; }

    /// <summary>Sender of the service's e-mails.</summary>
    public string MailFrom { get; set; } = "RummyNine <no-reply@rummynine.invalid>";

    /// <summary>SMTP server; when its host is empty mails are written as .eml files into the outbox folder.</summary>
    public SmtpOptions Smtp { get; set; } = new();
}
