using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Account;
using RummyNine.Game.Notifications;
using RummyNine.Game.Persistence;
using RummyNine.Game.Presence;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Version;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Presence;

/// <summary>
/// A whole headless game with its menus, pointed at a test server. Several run side by side on the test thread:
/// every step enters this client's scene, and waiting ticks every client given.
/// </summary>
public sealed class MenuClient : HeadlessGame
{
    public MenuClient(Uri server, int seed = 7) : base(server, new MemorySettingsStore(), seed)
    {
        Tick();
    }

    public PresenceHubManager Hub => Scene.GetInstance<PresenceHubManager>()!;
    public InvitationManager Invitations => Scene.GetInstance<InvitationManager>()!;
    public PushMessageManager Push => Scene.GetInstance<PushMessageManager>()!;
    public VersionControlManager Version => Scene.GetInstance<VersionControlManager>()!;
    public AccountServiceManager Account => Scene.GetInstance<AccountServiceManager>()!;
    public RecordingLogSink Log => (RecordingLogSink)Services.Log;

    public T Listener<T>(MenuManager.States state) where T : class => Menu.MenuOf(state)!.GetComponent<T>()!;

    public void Tick() => TickFrame();

    /// <summary>Signs in an account the test registered and keeps the sign-in, as "keep me signed in" does.</summary>
    public void SignIn(string email)
    {
        // A list rather than a plain variable, because success is reported as null: the count
        // tells "answered" apart from "not answered yet".
        var answers = new List<string?>();
        Do(() => Account.LoginWithEmail(email, "secret1", answers.Add));
        Until([this], () => answers.Count == 1);
        Assert.Null(answers[0]);
        Do(() =>
        {
            Account.playerData.Email = email;
            Account.playerData.Password = "kept";
        });
    }

    public void Connect()
    {
        var answers = new List<string?>();
        Do(() => Hub.Connect(Account.playerData.Username, Account.playerData.AvatarIndex, "1", answers.Add));
        Until([this], () => answers.Count == 1);
        Assert.Null(answers[0]);
    }

    public void Show(MenuManager.States state)
    {
        Do(() => Menu.ChangeState(state));
        // Forty ticks are about 0.67 s of scene time, run through at once without real waiting, so
        // the menu change can play out.
        for (var i = 0; i < 40; i++) Tick();
    }

    public static void Until(IEnumerable<MenuClient> clients, Func<bool> condition, double seconds = 20) =>
        HeadlessGame.Until(clients.ToList(), condition, "the condition to come true", seconds);

    public void Until(Func<bool> condition, double seconds = 20) => Until([this], condition, seconds);

    /// <summary>Ticks for a stretch of real time.</summary>
    public void Pump(int milliseconds) => HeadlessGame.Pump([this], milliseconds);

    protected override void Close()
    {
        using (Scene.Enter())
        {
            // The managers' object holds the hub and account clients; their connections close with it.
            Hub.GameObject.Destroy();
        }
    }
}
