namespace RummyNine.Server.Accounts.Data;

/// <summary>The single row that records which version of the schema the database holds.</summary>
public sealed class SchemaInfo
{
    public int Id { get; set; } = 1;
    public int Version { get; set; }
}
