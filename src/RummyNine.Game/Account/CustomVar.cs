namespace RummyNine.Game.Account;

/// <summary>One entry of the player's data: its key on the service, its value and a change mark.</summary>
public sealed class CustomVar
{
    public const string NotAvailable = "N/A";

    public CustomVar(string name) => this.name = name;

    /// <summary>The entry's key on the account service.</summary>
    public string name;

    public string str_value = NotAvailable;

    public int int_value;

    /// <summary>Changed since the last successful save.</summary>
    public bool isChanged;
}
