using System.Text.Json;
using RummyNine.Rules;

namespace RummyNine.Protocol.Rooms.Table;

/// <summary>
/// A table follower's whole state after room message <see cref="Sequence"/>: the rules table and what the follower needs to
/// read the messages that come after it (the seats' actor numbers, the hands counted, the move under way whose companions
/// are still to come). A client that comes back to a running match takes it from the master and follows on from there.
/// </summary>
public sealed record RoomTableFollowerState
{
    /// <summary>The room's number of the last message in this state.</summary>
    public long Sequence { get; init; }

    public required TableSnapshot Table { get; init; }

    public required int[] SeatActors { get; init; }

    public int Master { get; init; }

    public int HandsBeforeRestart { get; init; }

    public bool TotalsUncertain { get; init; }

    /// <summary>Why the follower was not judging (null while it was).</summary>
    public string? LostReason { get; init; }

    public HandResult? LastHand { get; init; }

    public MatchResult? Match { get; init; }

    // The move under way: the master's decks and announced deal, the deal's stock still to be shown, the departed cards
    // still to be laid on the stock, the take whose card is still to reach the hand, a discard shown before it was made,
    // what the last move laid from its hand, and the stock's renewal.
    public int[]? DrawFaces { get; init; }

    public int? PendingDeal { get; init; }

    public int DealtStock { get; init; } = -1;

    public bool FirstDiscardShown { get; init; }

    public int[] Departed { get; init; } = [];

    public int LastTakeSeat { get; init; } = -1;

    public int LastTakeCard { get; init; } = -1;

    public int ParkedDiscard { get; init; } = CardFaces.None;

    public int[] LaidByLastMove { get; init; } = [];

    public int LaidBySeat { get; init; } = -1;

    public RenewalState? Renewal { get; init; }

    /// <summary>The discard pile the stock's renewal draws from as the client that emptied it holds it, and how far it came.</summary>
    public sealed record RenewalState(int[] Pile, bool Due, int Top, int[] Order, int Drawn);

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The state written by <see cref="ToJson"/>; null for text that is not one.</summary>
    public static RoomTableFollowerState? FromJson(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<RoomTableFollowerState>(json, Json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }
}
