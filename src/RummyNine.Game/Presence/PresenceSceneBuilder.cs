using RummyNine.Game.Notifications;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Version;

namespace RummyNine.Game.Presence;

/// <summary>Adds the presence hub, invitation, push-message and version managers to the scene's managers.</summary>
public static class PresenceSceneBuilder
{
    public static PresenceHubManager Build(SceneContext ctx)
    {
        var hub = ctx.Managers.AddComponent<PresenceHubManager>();
        ctx.Managers.AddComponent<InvitationManager>();
        ctx.Managers.AddComponent<PushMessageManager>();
        ctx.Managers.AddComponent<VersionControlManager>();
        return hub;
    }
}
