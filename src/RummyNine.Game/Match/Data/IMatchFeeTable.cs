namespace RummyNine.Game.Match.Data;

/// <summary>The fees of one paid way to play.</summary>
public interface IMatchFeeTable
{
    /// <summary>Paid to enter a match.</summary>
    int EntryFee { get; }

    /// <summary>The first rejoin costs this, the n-th rejoin n times this.</summary>
    int RejoinStartingFee { get; }
}
