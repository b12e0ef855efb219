using RummyNine.Game.SceneSetup;

namespace RummyNine.Game.Online;

/// <summary>The room session of the scene; the online screens add their own lists and panels.</summary>
public static class OnlineSceneBuilder
{
    public static RoomSessionManager Build(SceneContext ctx) => ctx.Managers.AddComponent<RoomSessionManager>();
}
