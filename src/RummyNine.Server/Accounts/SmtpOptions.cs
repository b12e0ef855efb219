namespace RummyNine.Server.Accounts;

/// <summary>SMTP settings ("Accounts:Smtp"). The password comes from configuration (environment or secrets), never from code.</summary>
public sealed class SmtpOptions
{
    public string? Host { get; set; }
    public int Port { get; set; } = 587;
    public string? UserName { get; set; }
    public string? Password { get; set; }

    /// <summary>Use TLS from the first byte (port 465 style) instead of upgrading with STARTTLS when offered.</summary>
    public bool UseSsl { get; set; }

    /// <summary>Send over a connection without TLS when the server offers none. Off: recovery links are live credentials.</summary>
    public bool AllowPlainText { get; set; }

    public override string ToString() => $"{Host}:{Port} (user {(string.IsNullOrEmpty(UserName) ? "none" : UserName)})";
}
