namespace RummyNine.Protocol.Presence;

/// <summary>Where the presence hub, the version service and the push-message API live on the server.</summary>
public static class PresenceRoutes
{
    /// <summary>The hub's path relative to the server's base address (which ends with "/").</summary>
    public const string HubPath = "chat";

    /// <summary>The hub's relative address with its four query values: name, avatar index, level, machine identifier.</summary>
    public const string HubQueryFormat = "chat?name={0}&avatarIndex={1}&level={2}&machineID={3}";

    public const string NameQuery = "name";
    public const string AvatarIndexQuery = "avatarIndex";
    public const string LevelQuery = "level";
    public const string MachineIdQuery = "machineID";

    /// <summary>The relative hub address for these values, each percent-encoded so "&amp;" or a space stays inside its value.</summary>
    public static string HubAddress(string name, int avatarIndex, string level, string machineId) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, HubQueryFormat,
            Uri.EscapeDataString(name), avatarIndex, Uri.EscapeDataString(level), Uri.EscapeDataString(machineId));

    /// <summary>The version service: this path followed by the platform name.</summary>
    public const string VersionPathAndQuery = "/vexaVersion?platform=";

    public const string VersionPath = "/vexaVersion";

    /// <summary>The operator's route that sends a push message.</summary>
    public const string AdminPush = "/api/admin/push";

    /// <summary>Header carrying the operator key.</summary>
    public const string OperatorKeyHeader = "X-Operator-Key";
}
