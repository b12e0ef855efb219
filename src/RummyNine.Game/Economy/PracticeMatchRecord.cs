using RummyNine.Rules.Replays;

namespace RummyNine.Game.Economy;

/// <summary>
/// The hands a match's replay recorder writes, kept for the server's check of a practice match. A signed-in player's
/// practice match is recorded from its table model (<c>MatchHandsRecorder</c>); <see cref="PracticeCheckSceneBuilder"/>
/// hands that recorder to <see cref="Of"/> and gives the result to <see cref="Account.AccountServiceManager.PracticeRecord"/>.
/// </summary>
public sealed class PracticeMatchRecord : IPracticeMatchRecord
{
    private readonly List<string> hands = new();

    private PracticeMatchRecord() { }

    public IReadOnlyList<string> HandReplays => hands;

    /// <summary>A record of every hand <paramref name="recorder"/> records from now on.</summary>
    public static PracticeMatchRecord Of(ReplayRecorder recorder)
    {
        var record = new PracticeMatchRecord();
        recorder.HandRecorded += replay => record.hands.Add(ReplayFile.Write(replay));
        return record;
    }
}
