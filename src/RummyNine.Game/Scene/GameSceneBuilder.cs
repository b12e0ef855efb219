using RummyNine.Engine;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;

namespace RummyNine.Game.SceneSetup;

/// <summary>
/// Builds the one game scene in code: every manager, every screen object and every setting that
/// comes "with the scene". Each subsystem adds its objects through its own builder, called here in
/// dependency order.
/// </summary>
public static class GameSceneBuilder
{
    public static RummyNine.Engine.Scene Build(SceneServices services, GameSceneOptions? options = null)
    {
        options ??= new GameSceneOptions();
        var scene = new RummyNine.Engine.Scene(services, options.Seed);
        using (scene.Enter())
        {
            var managers = new GameObject("Managers", scene.Root);
            var canvas = new GameObject("Canvas", scene.Root);
            canvas.Rect.Stretch();
            var ctx = new SceneContext(scene, managers, canvas, options);

            managers.AddComponent<LogManager>();
            managers.AddComponent<LocalizationManager>();
            managers.AddComponent<ReferenceManager>();
            // The screen state machine holds the game speed the table reads, and picks the language first.
            canvas.AddComponent<RummyNine.Game.Screens.Menus.MenuManager>();

            // Subsystem builders, in dependency order.
            RummyNine.Game.Account.AccountSceneBuilder.Build(ctx);
            RummyNine.Game.Replays.ReplaysSceneBuilder.Build(ctx);
            RummyNine.Game.Presence.PresenceSceneBuilder.Build(ctx);
            RummyNine.Game.Cards.CardsSceneBuilder.Build(ctx);
            MatchSceneBuilder.Build(ctx);
            RummyNine.Game.Economy.PracticeCheckSceneBuilder.Build(ctx, RummyNine.Game.Replays.ReplaysSceneBuilder.RecordMatches(ctx));
            RummyNine.Game.Sound.SoundSceneBuilder.Build(ctx);
            managers.AddComponent<SeatNamesFollowLanguage>();
            ConclusionSceneBuilder.Build(ctx);
            if (options.Views) TableSceneBuilder.Build(ctx);
            RummyNine.Game.Online.OnlineSceneBuilder.Build(ctx);
            // Before the menus and effects: confetti and the tutorial's frames stay above the hosting line.
            RummyNine.Game.LocalServer.LocalServerSceneBuilder.Build(ctx);
            if (options.Views)
            {
                MenuSceneBuilder.Build(ctx);
                RummyNine.Game.Screens.Shop.ShopSceneBuilder.Build(ctx);
                RummyNine.Game.Chat.ChatSceneBuilder.Build(ctx);
                RummyNine.Game.Effects.EffectsSceneBuilder.Build(ctx);
                RummyNine.Game.Tutorial.TutorialSceneBuilder.Build(ctx);
            }
        }
        return scene;
    }
}
