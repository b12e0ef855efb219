namespace RummyNine.Game.Economy;

/// <summary>The fees of one paid way to play.</summary>
public sealed class MatchEconomy
{
    public MatchEconomy() { }

    public MatchEconomy(int entryFee, int rejoinStartingFee)
    {
        EntryFee = entryFee;
        RejoinStartingFee = rejoinStartingFee;
    }

    /// <summary>Paid to enter a match.</summary>
    public int EntryFee;

    /// <summary>The first rejoin costs this, the second twice it, and so on.</summary>
    public int RejoinStartingFee;

    public int GetRejoinFee(int rejoinCount) => rejoinCount * RejoinStartingFee;
}
