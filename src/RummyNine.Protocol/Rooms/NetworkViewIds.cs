namespace RummyNine.Protocol.Rooms;

/// <summary>
/// The fixed identities of the networked objects of the table, equal on every client because the
/// scene builds them in the same order. Seats and group slots take consecutive ids from their base.
/// </summary>
public static class NetworkViewIds
{
    public const int MatchManager = 1;
    public const int StockPile = 2;
    public const int DiscardPile = 3;
    public const int CuttingPanel = 4;
    public const int FindingOpponentScreen = 5;

    /// <summary>Seat widget k has id SeatBase + k.</summary>
    public const int SeatBase = 100;

    /// <summary>Group slot g of the layout for n seats has id GroupBase + (n - 2) * 100 + g.</summary>
    public const int GroupBase = 1000;
}
