using Microsoft.AspNetCore.SignalR;

namespace RummyNine.Server.Cluster.Backplane;

/// <summary>Whom a message crossing between processes is for.</summary>
public enum BackplaneTarget : byte
{
    /// <summary>Every connection but the excluded ones.</summary>
    All = 1,
    /// <summary>The connections named in the targets.</summary>
    Connections = 2,
    /// <summary>The members of the groups named in the targets, each once, but the excluded ones.</summary>
    Groups = 3,
    /// <summary>The connections of the users named in the targets.</summary>
    Users = 4,
    /// <summary>The connection named first in the targets joins the group named second (on whichever process holds it).</summary>
    AddToGroup = 5,
    /// <summary>The connection named first in the targets leaves the group named second.</summary>
    RemoveFromGroup = 6,
}

/// <summary>
/// One send of a hub, as it crosses to the other processes: for which hub, whom, and the invocation already written in
/// every protocol the hub speaks (so no receiving process writes it again).
/// </summary>
public sealed record BackplaneMessage(string Hub, BackplaneTarget Target, IReadOnlyList<string> Targets,
    IReadOnlyList<string> Excluded, IReadOnlyList<SerializedMessage> Payload)
{
    public static BackplaneMessage GroupChange(string hub, BackplaneTarget change, string connectionId, string group) =>
        new(hub, change, [connectionId, group], [], []);
}
