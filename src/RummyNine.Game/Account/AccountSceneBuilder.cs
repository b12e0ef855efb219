using RummyNine.Engine;
using RummyNine.Game.Economy;
using RummyNine.Game.Persistence;
using RummyNine.Game.SceneSetup;

namespace RummyNine.Game.Account;

/// <summary>Adds the settings, economy and account managers to the scene's managers, with their settings from the scene.</summary>
public static class AccountSceneBuilder
{
    public static AccountServiceManager Build(SceneContext ctx)
    {
        var prefs = ctx.Managers.AddComponent<PlayerPrefsManager>();
        // Beside a settings file (the desktop), the stored sign-in goes to a private folder of its own.
        if (ctx.Scene.Services.Settings is JsonFileSettingsStore file)
            prefs.credentialStore = ProtectedCredentialStore.Open(file.FilePath, ctx.Scene.Services.Log);
        ctx.Managers.AddComponent<EconomyManager>();
        return ctx.Managers.AddComponent<AccountServiceManager>();
    }
}
