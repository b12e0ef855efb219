using System.Globalization;
using RummyNine.Engine;
using RummyNine.Rules.Replays;

namespace RummyNine.Game.Replays;

/// <summary>
/// The scene's replays of the hands it plays. A match records through <see cref="StartRecording"/>: each hand it
/// finishes (a tutorial's excepted) is kept in the player's library and becomes <see cref="Last"/>, which the
/// results panel offers to save. Without a library (no settings file: tests, headless runs) hands are only held.
/// </summary>
public sealed class HandReplays : Manager<HandReplays>
{
    /// <summary>The player's saved hands; null where the scene has no data folder.</summary>
    public ReplayLibrary? Library { get; set; }

    /// <summary>The replay of the hand that finished last (null once a new hand begins).</summary>
    public Replay? Last { get; private set; }

    /// <summary>Where <see cref="Last"/> was saved by the player, once it was.</summary>
    public string? LastSavedPath { get; private set; }

    /// <summary>
    /// A recorder for a match: apply the table's moves through it. A tutorial's hands are not kept.
    /// </summary>
    public ReplayRecorder StartRecording(IReadOnlyList<ReplaySeat> seats, string source, bool tutorial)
    {
        HandStarted();
        var recorder = new ReplayRecorder(seats, source);
        if (!tutorial) recorder.HandRecorded += HandFinished;
        return recorder;
    }

    /// <summary>
    /// Records a table kept in step elsewhere (the room's table follower): tell the recording every move the table
    /// takes. A tutorial's hands are not kept.
    /// </summary>
    public FollowedTableRecording RecordFollowedTable(IReadOnlyList<ReplaySeat> seats, string source, bool tutorial) =>
        new(this, StartRecording(seats, source, tutorial));

    /// <summary>A new hand begins: the last one is no longer the one on the results panel.</summary>
    public void HandStarted()
    {
        Last = null;
        LastSavedPath = null;
    }

    public void HandFinished(Replay replay)
    {
        Last = replay;
        LastSavedPath = null;
        if (Library?.Keep(replay) is null && Library is not null) Scene.Services.Log.Warning($"The hand could not be kept in {Library.Folder}.");
    }

    /// <summary>
    /// Saves <see cref="Last"/> for good (beside the kept hands, in a folder that is never thinned out). The path,
    /// or null with <paramref name="problem"/> saying why not.
    /// </summary>
    public string? SaveLast(out string? problem)
    {
        problem = null;
        if (Last is null || Library is null)
        {
            problem = Localization.LocalizationManager.Localize("Replay.NothingToSave");
            return null;
        }
        if (LastSavedPath is not null) return LastSavedPath;
        var name = string.Create(CultureInfo.InvariantCulture, $"saved-{Scene.Services.Clock.GetUtcNow():yyyyMMdd-HHmmss}-hand-{Last.Result.HandNumber}{ReplayFile.Extension}");
        var path = Path.Combine(Library.Folder, "saved", name);
        problem = ReplayLibrary.SaveAs(Last, path);
        if (problem is not null) return null;
        LastSavedPath = path;
        return path;
    }
}
