using System.Reflection;
using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Protocol.Rooms.Calls;

/// <summary>
/// Which remote calls each networked object takes, read once from the call interfaces: the server's
/// relay whitelist with each call's argument types and sender rule, and a client's check before it
/// dispatches a call.
/// </summary>
public static class NetworkedObjects
{
    private static readonly IReadOnlyDictionary<string, CallShape> MatchManager = Methods<IMatchManagerCalls>();
    private static readonly IReadOnlyDictionary<string, CallShape> Seat = Methods<ISeatCalls>();
    private static readonly IReadOnlyDictionary<string, CallShape> Pile = Methods<IPileCalls>();
    private static readonly IReadOnlyDictionary<string, CallShape> GroupSlot = Methods<IGroupSlotCalls>();
    private static readonly IReadOnlyDictionary<string, CallShape> CuttingPanel = Methods<ICuttingPanelCalls>();
    private static readonly IReadOnlyDictionary<string, CallShape> FindingOpponent = Methods<IFindingOpponentCalls>();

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

    /// <summary>The shape of <paramref name="method"/> on object <paramref name="viewId"/>; null when the object has no such call.</summary>
    public static CallShape? ShapeOf(int viewId, string method)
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
        return table is not null && table.TryGetValue(method, out var shape) ? shape : null;
    }

    /// <summary>
    /// Whether the call seats the room's players: the master starting the match from the waiting room, or a hand. The seats
    /// are the room's members at that moment; a move from anyone else is not a player's.
    /// </summary>
    public static bool SeatsPlayers(int viewId, string method) =>
        method == nameof(IFindingOpponentCalls.StartGame) && viewId is NetworkViewIds.FindingOpponentScreen or NetworkViewIds.MatchManager;

    /// <summary>The number of arguments of <paramref name="method"/> on object <paramref name="viewId"/>; null when the object has no such call.</summary>
    public static int? ArgumentCount(int viewId, string method) => ShapeOf(viewId, method)?.Parameters.Length;

    private static IReadOnlyDictionary<string, CallShape> Methods<T>()
    {
        var nullability = new NullabilityInfoContext();
        return typeof(T).GetMethods(BindingFlags.Public | BindingFlags.Instance).ToDictionary(m => m.Name, m =>
        {
            var parameters = m.GetParameters();
            var wire = parameters.Select(p => new WireParameter(p.ParameterType, nullability.Create(p).ReadState == NullabilityState.Nullable)).ToArray();
            var sentBy = m.GetCustomAttribute<SentByAttribute>();
            var seat = sentBy?.SeatArgument is { } name ? Array.FindIndex(parameters, p => p.Name == name) : -1;
            if (sentBy is { Sender: Sender.Seat } && (seat < 0 || parameters[seat].ParameterType != typeof(int)))
                throw new InvalidOperationException($"{typeof(T).Name}.{m.Name}: a seat's call names its int seat argument.");
            var move = typeof(T).GetCustomAttribute<NotAMoveAttribute>() is null && m.GetCustomAttribute<NotAMoveAttribute>() is null;
            return new CallShape(wire, sentBy is null ? SenderRule.AnyPlayer : new SenderRule(sentBy.Sender, seat), move);
        }, StringComparer.Ordinal);
    }
}

/// <summary>One argument of a call: its type in the interface and whether it may be nothing.</summary>
public readonly record struct WireParameter(Type Type, bool Nullable)
{
    /// <summary>Whether a decoded argument is of this parameter's type (a list of cards and a group kind travel as their records).</summary>
    public bool Accepts(object? value) => value is null ? Nullable : Type.IsInstanceOfType(value);
}

/// <summary>A call's arguments, who may send it and whether it changes the table.</summary>
public sealed record CallShape(WireParameter[] Parameters, SenderRule Rule, bool IsMove)
{
    /// <summary>Why decoded arguments do not fit this call (count and types), or null when they do.</summary>
    public string? Mismatch(object?[] args)
    {
        if (args.Length != Parameters.Length) return $"{args.Length} arguments, {Parameters.Length} expected";
        for (var i = 0; i < args.Length; i++)
            if (!Parameters[i].Accepts(args[i]))
                return $"argument {i} is {args[i]?.GetType().Name ?? "nothing"}, {Parameters[i].Type.Name} expected";
        return null;
    }

    /// <summary>The seat ID the call names (<see cref="Sender.Seat"/>), or 0.</summary>
    public int SeatOf(object?[] args) => Rule.SeatArgument >= 0 && Rule.SeatArgument < args.Length && args[Rule.SeatArgument] is int id ? id : 0;
}
