namespace RummyNine.Server.Presence;

/// <summary>Settings of the presence hub (configuration section "Presence").</summary>
public sealed class PresenceOptions
{
    public const string SectionName = "Presence";

    /// <summary>Longest machine identifier accepted in the hub's query.</summary>
    public int MaxMachineIdLength { get; set; } = 64;

    /// <summary>Invitations one account may send per minute (each to up to five players; 0: no limit).</summary>
    public int InvitationsPerMinute { get; set; } = 20;
}
