namespace RummyNine.Server.Accounts.Data;

/// <summary>One key of an account's data record.</summary>
public sealed class AccountDataEntry
{
    public string AccountId { get; set; } = "";
    public string Key { get; set; } = "";
    public string Value { get; set; } = "";
}
