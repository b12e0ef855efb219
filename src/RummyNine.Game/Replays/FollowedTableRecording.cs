using RummyNine.Rules;
using RummyNine.Rules.Moves;
using RummyNine.Rules.Replays;

namespace RummyNine.Game.Replays;

/// <summary>
/// Records the hands of a table that is kept in step elsewhere (the room's table follower in practice and online):
/// it is told every move the table took, with its events, and keeps each finished hand through the scene's
/// <see cref="HandReplays"/>, so the results panel offers it. It applies nothing itself and only reads the table it is
/// handed. Every client of a room is told the same moves in the same order and so writes the same file.
/// </summary>
public sealed class FollowedTableRecording
{
    private readonly HandReplays replays;
    private readonly ReplayRecorder recorder;

    public FollowedTableRecording(HandReplays replays, ReplayRecorder recorder)
    {
        this.replays = replays;
        this.recorder = recorder;
    }

    /// <summary>The recorder the hands are written by (for a practice match's record of them, <c>PracticeMatchRecord.Of</c>).</summary>
    public ReplayRecorder Recorder => recorder;

    /// <summary>The hand finished last, once one has.</summary>
    public Replay? Last => recorder.Last;

    /// <summary>The seats' names as the table shows them and who plays them (one per seat), when they change.</summary>
    public void SeatsAre(IReadOnlyList<ReplaySeat> seats) => recorder.Seats = seats.ToArray();

    /// <summary>
    /// The table took <paramref name="move"/>, which caused <paramref name="events"/>; <paramref name="table"/> is the table
    /// after it. A hand's first move (<see cref="NextHand"/>) comes with <paramref name="handStart"/>, the table before it
    /// (the follower's); without it the hand is not recorded, as a hand joined halfway cannot be watched from its start.
    /// </summary>
    public void Took(Table table, Move move, IReadOnlyList<TableEvent> events, Table? handStart)
    {
        if (move is NextHand) replays.HandStarted();
        recorder.Took(table, move, MoveResult.Done(events), move is NextHand && handStart is not null ? ReplayRecorder.HandStart(handStart) : null);
    }
}
