using RummyNine.Engine;
using RummyNine.Game.Notifications;
using RummyNine.Game.Presence;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Presence;

/// <summary>
/// A headless client of the account managers with the presence, invitation and push managers beside them, signed up
/// on a test server. It records every hub event it hears, so tests read as "wait until Ann sees Bob online".
/// </summary>
public sealed class PresenceTestClient : GameClient
{
    public PresenceTestClient(Uri server, string name, string email, MemorySettingsStore? settings = null) : base(server, settings)
    {
        Name = name;
        Email = email;
        var managers = Account.GameObject;
        using (Scene.Enter())
        {
            Hub = managers.AddComponent<PresenceHubManager>();
            Invitations = managers.AddComponent<InvitationManager>();
            Push = managers.AddComponent<PushMessageManager>();
            Notice = new RecordingNotice();
            Invitations.invitationTile = Notice;
        }
        Hub.reconnectMaxDelaySeconds = 0;
        Hub.OnRegisterResponse += players => { lock (Seen) Seen.Add($"list:{string.Join(",", players.Select(p => p.name))}"); foreach (var p in players) Online[p.name] = p; };
        Hub.OnPlayerStatus += (p, online) =>
        {
            lock (Seen) Seen.Add($"{(online ? "on" : "off")}:{p.name}");
            if (online) Online[p.name] = p;
            else Online.Remove(p.name);
        };
        Hub.OnPlayersCountFetched += count => Counts.Add(count);
        Hub.OnDuplicatePlayer += () => DuplicateNotices++;
        Hub.OnInvitationReceived += invitation => Received.Add(invitation);
        Hub.OnInvitationResult += (n, accepted) => Results.Add((n, accepted));
        Hub.OnHostDisconnected += host => HostsGone.Add(host);
        Hub.OnPushMessage += m => PushMessages.Add(m);
        Tick();
    }

    public string Name { get; }
    public string Email { get; }
    public PresenceHubManager Hub { get; }
    public InvitationManager Invitations { get; }
    public PushMessageManager Push { get; }
    public RecordingNotice Notice { get; }

    /// <summary>
    /// Event log in order of arrival: a list of Ann and Bob adds "list:Ann,Bob", then Bob leaving
    /// adds "off:Bob".
    /// </summary>
    public List<string> Seen { get; } = new();
    /// <summary>
    /// Keyed by player name, so two devices of one player share a single entry.
    /// </summary>
    public Dictionary<string, HubPlayer> Online { get; } = new();
    public List<int> Counts { get; } = new();
    public int DuplicateNotices { get; private set; }
    public List<HubInvitation> Received { get; } = new();
    public List<(string Name, bool Accepted)> Results { get; } = new();
    public List<string> HostsGone { get; } = new();
    public List<PushMessage> PushMessages { get; } = new();

    public static PresenceTestClient SignUp(AccountTestServer server, string name, string email, MemorySettingsStore? settings = null)
    {
        var client = new PresenceTestClient(server.BaseAddress, name, email, settings);
        Assert.Null(client.CallOnce(cb => client.Account.SignUpUser(name, email, "secret1", cb)));
        return client;
    }

    /// <summary>Signs in an existing account (a second device of the same player).</summary>
    public static PresenceTestClient SignIn(AccountTestServer server, string name, string email, MemorySettingsStore? settings = null)
    {
        var client = new PresenceTestClient(server.BaseAddress, name, email, settings);
        Assert.Null(client.CallOnce(cb => client.Account.LoginWithEmail(email, "secret1", cb)));
        return client;
    }

    /// <summary>Connects as the main menu does: connect, then ask for the count.</summary>
    public void Connect(string? queryName = null)
    {
        Assert.Null(CallOnce(cb => Hub.Connect(queryName ?? Name, 0, "1", cb)));
        Assert.True(Hub.IsConnected);
    }

    public void Register(bool register = true) =>
        Assert.Null(CallOnce(cb => Hub.RegisterForOnlineNotifications(register, cb)));

    /// <summary>Runs a step on the scene, then ticks a frame.</summary>
    public new void Do(Action action)
    {
        Scene.MakeCurrent();
        action();
        Tick();
    }

    public void WaitUntil(Func<bool> condition) => RunUntil(condition);

    /// <summary>Ticks a while so that anything that should not arrive has had its chance.</summary>
    public void Settle(int milliseconds = 300) => PumpFor(TimeSpan.FromMilliseconds(milliseconds));

    /// <summary>Ticks every client until the condition holds.</summary>
    public static void WaitAll(IEnumerable<PresenceTestClient> clients, Func<bool> condition)
    {
        var list = clients.ToList();
        Waiting.Until(condition, () =>
        {
            foreach (var c in list) c.Tick();
        }, GameClient.Timeout, () => "The hub did not answer in time.");
    }
}

/// <summary>Stands in for the invitation notice: records what it was asked to show and close.</summary>
public sealed class RecordingNotice : IInvitationNotice
{
    public List<HubInvitation> Shown { get; } = new();
    public int Closed { get; private set; }
    public bool IsOpen { get; private set; }

    public void Show(HubInvitation invitation)
    {
        Shown.Add(invitation);
        IsOpen = true;
    }

    /// <summary>
    /// Counts every call, even when no notice is open.
    /// </summary>
    public void Close()
    {
        Closed++;
        IsOpen = false;
    }
}
