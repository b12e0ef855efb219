namespace RummyNine.Game.Economy;

/// <summary>
/// The record of the practice match being played, which the server checks before it pays a signed-in player's prize.
/// The match's hands are recorded here from its table model (<see cref="PracticeCheckSceneBuilder"/>); a won match without
/// them pays no prize, because the server has nothing it can check.
/// <para>The server accepts only the match it gave the ticket for: the table of <see cref="PracticeTableRequest.Of"/>, seat
/// by seat one player's seat and computer players in the others, the first hand from a fresh table at clock 0, and every
/// deal, renewal of the stock, first cutter and computer cut taken from <c>PracticeDeals</c> with the seed the account
/// service holds (<see cref="Account.AccountServiceManager.PracticeSeed"/>).</para>
/// </summary>
public interface IPracticeMatchRecord
{
    /// <summary>The replay file text (<c>ReplayFile.Write</c>) of every hand of the match played so far, the first hand first.</summary>
    IReadOnlyList<string> HandReplays { get; }
}
