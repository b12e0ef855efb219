namespace RummyNine.Server.Push;

/// <summary>Settings of the push-message service (configuration section "Push").</summary>
public sealed class PushOptions
{
    public const string SectionName = "Push";

    /// <summary>The operator key that <c>POST /api/admin/push</c> requires. Empty (the default) turns the route off.</summary>
    public string OperatorKey { get; set; } = "";

    /// <summary>Requests to the operator's route per minute from one address, counted before the key is compared (0: no limit).</summary>
    public int RequestsPerMinutePerAddress { get; set; } = 30;

    /// <summary>SQLite file of the stored messages inside the data folder (with PostgreSQL the accounts' database holds them).</summary>
    public const string SqliteFileName = "push.db";
}
