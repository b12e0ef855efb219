namespace RummyNine.Game.Match.Data;

/// <summary>The fee tables of the three paid ways to play (the match economy implements this).</summary>
public interface IMatchFeeTables
{
    IMatchFeeTable PracticeOffline { get; }

    IMatchFeeTable PublicOnline { get; }

    IMatchFeeTable PrivateOnline { get; }
}
