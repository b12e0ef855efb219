namespace RummyNine.Server.Accounts;

/// <summary>The empty value of operations that only succeed or fail.</summary>
public sealed record Done
{
    public static readonly Done Value = new();
}
