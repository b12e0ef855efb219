/*
 * Creates the presence managers on the scene's shared managers object and ties them to the menu
 * when the scene has one.
 */
using RummyNine.Game.Notifications;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Version;

namespace RummyNine.Game.Presence;

/// <summary>Adds the presence hub, invitation, push-message and version managers to the scene's managers.</summary>
public static class PresenceSceneBuilder
{
    public static PresenceHubManager Build(SceneContext ctx)
    {
        var hub = ctx.Managers.AddComponent<PresenceHubManager>();
        ctx.Managers.AddComponent<InvitationManager>();
        var push = ctx.Managers.AddComponent<PushMessageManager>();
        var version = ctx.Managers.AddComponent<VersionControlManager>();
        // Looked up once, so a MenuManager must exist before Build runs to be bound; without one
        // the managers are still added.
        if (ctx.Scene.GetInstance<MenuManager>() is { } menu) PresenceMenuBinding.Bind(menu, hub, push, version);
        return hub;
    }
}
