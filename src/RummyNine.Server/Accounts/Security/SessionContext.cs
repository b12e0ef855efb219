namespace RummyNine.Server.Accounts.Security;

/// <summary>The account and token hash of the session a request was made with.</summary>
public sealed record SessionContext(string AccountId, string TokenHash);
