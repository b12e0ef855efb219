using RummyNine.Game.Account;
using RummyNine.Game.Match;
using RummyNine.Game.Replays;
using RummyNine.Game.SceneSetup;

namespace RummyNine.Game.Economy;

/// <summary>
/// A signed-in player's practice match is one the server can check: its random decisions come from the seed the server
/// gave with the match's ticket, and its recorded hands go to the server with the match's end.
/// </summary>
public static class PracticeCheckSceneBuilder
{
    public static void Build(SceneContext ctx, MatchHandsRecorder? recorder)
    {
        if (ctx.Scene.GetInstance<AccountServiceManager>() is not { } account || ctx.Scene.GetInstance<MatchManager>() is not { } match) return;
        match.Hooks.PracticeSeed ??= () => account.PracticeTicket is null ? null : account.PracticeSeed;
        if (recorder is null) return;
        recorder.PracticeMatchStarted += recording =>
        {
            if (account.PracticeTicket is not null) account.PracticeRecord = PracticeMatchRecord.Of(recording.Recorder);
        };
    }
}
