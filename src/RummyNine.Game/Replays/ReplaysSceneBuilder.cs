using RummyNine.Engine;
using RummyNine.Game.Match;
using RummyNine.Game.SceneSetup;

namespace RummyNine.Game.Replays;

/// <summary>Adds the hands' replays to the scene's managers; beside a settings file (the desktop) they are kept in its folder.</summary>
public static class ReplaysSceneBuilder
{
    public static HandReplays Build(SceneContext ctx)
    {
        var replays = ctx.Managers.AddComponent<HandReplays>();
        if (ctx.Scene.Services.Settings is JsonFileSettingsStore file)
            replays.Library = new ReplayLibrary(ReplayLibrary.FolderBeside(file.FilePath), ctx.Scene.Services.Clock);
        return replays;
    }

    /// <summary>Records the hands of every match the scene plays (after the match is built); null without a match.</summary>
    public static MatchHandsRecorder? RecordMatches(SceneContext ctx) =>
        ctx.Scene.GetInstance<MatchManager>() is { } match && ctx.Scene.GetInstance<HandReplays>() is { } replays ? new MatchHandsRecorder(match, replays) : null;
}
