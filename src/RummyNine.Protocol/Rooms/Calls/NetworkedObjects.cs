using System.Reflection;

namespace RummyNine.Protocol.Rooms.Calls;

/// <summary>
/// Which remote calls each networked object takes, read once from the call interfaces: the server's
/// relay whitelist, and a client's check before it dispatches a call.
/// </summary>
public static class NetworkedObjects
{
    private static readonly IReadOnlyDictionary<string, int> MatchManager = Methods<IMatchManagerCalls>();
    private static readonly IReadOnlyDictionary<string, int> Seat = Methods<ISeatCalls>();
    private static readonly IReadOnlyDictionary<string, int> Pile = Methods<IPileCalls>();
    private static readonly IReadOnlyDictionary<string, int> GroupSlot = Methods<IGroupSlotCalls>();
    private static readonly IReadOnlyDictionary<string, int> CuttingPanel = Methods<ICuttingPanelCalls>();
    private static readonly IReadOnlyDictionary<string, int> FindingOpponent = Methods<IFindingOpponentCalls>();

    /// <summary>Highest group slot offset: five table layouts (2 to 6 seats) of up to 100 slots.</summary>
    public const int GroupIds = 5 * 100;

    /// <summary>The call interface of a networked object id, or null for an id no object has.</summary>
    public static Type? InterfaceOf(int viewId) => viewId switch
    {
        NetworkViewIds.MatchManager => typeof(IMatchManagerCalls),
        NetworkViewIds.StockPile or NetworkViewIds.DiscardPile => typeof(IPileCalls),
        NetworkViewIds.CuttingPanel => typeof(ICuttingPanelCalls),
        NetworkViewIds.FindingOpponentScreen => typeof(IFindingOpponentCalls),
        >= NetworkViewIds.SeatBase and < NetworkViewIds.SeatBase + 6 => typeof(ISeatCalls),
        >= NetworkViewIds.GroupBase and < NetworkViewIds.GroupBase + GroupIds => typeof(IGroupSlotCalls),
        _ => null,
    };

    /// <summary>The number of arguments of <paramref name="method"/> on object <paramref name="viewId"/>; null when the object has no such call.</summary>
    public static int? ArgumentCount(int viewId, string method)
    {
        var table = viewId switch
        {
            NetworkViewIds.MatchManager => MatchManager,
            NetworkViewIds.StockPile or NetworkViewIds.DiscardPile => Pile,
            NetworkViewIds.CuttingPanel => CuttingPanel,
            NetworkViewIds.FindingOpponentScreen => FindingOpponent,
            >= NetworkViewIds.SeatBase and < NetworkViewIds.SeatBase + 6 => Seat,
            >= NetworkViewIds.GroupBase and < NetworkViewIds.GroupBase + GroupIds => GroupSlot,
            _ => null,
        };
        return table is not null && table.TryGetValue(method, out var count) ? count : null;
    }

    private static IReadOnlyDictionary<string, int> Methods<T>() =>
        typeof(T).GetMethods(BindingFlags.Public | BindingFlags.Instance).ToDictionary(m => m.Name, m => m.GetParameters().Length, StringComparer.Ordinal);
}
