using System.Collections.Concurrent;
using System.Net.Http.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>A bare room-service connection of a guest, recording what the service tells it.</summary>
internal sealed class RoomPeer : IAsyncDisposable
{
    private RoomPeer(HubConnection hub, string token)
    {
        Hub = hub;
        Token = token;
    }

    /// <summary>The guest session: a second connection with it is the same player.</summary>
    public string Token { get; }

    public HubConnection Hub { get; }

    /// <summary>The texts of the relayed events received, in order.</summary>
    public ConcurrentQueue<string> Events { get; } = new();

    public ConcurrentQueue<string> Refusals { get; } = new();

    public ConcurrentQueue<string> RoomsEnded { get; } = new();

    /// <summary>The lobby's list as last pushed (names only).</summary>
    public string[] Listed { get; private set; } = [];

    public ConcurrentQueue<(int Actor, int Master)> Disconnected { get; } = new();

    public TaskCompletionSource<Exception?> Closed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public int ActorNumber { get; private set; }

    /// <summary>Connects as a new guest; <paramref name="through"/> is where the socket goes (a proxy), when not the server itself.</summary>
    public static async Task<RoomPeer> ConnectAsync(Uri server, Uri? through = null, string? token = null)
    {
        if (token is null)
        {
            using var http = new HttpClient { BaseAddress = server };
            var response = await http.PostAsync(GuestSessionRoutes.Guest, null);
            response.EnsureSuccessStatusCode();
            token = (await response.Content.ReadFromJsonAsync<AuthResponse>())!.SessionToken;
        }
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(through ?? server, RoomHubRoutes.Path), o =>
            {
                o.AccessTokenProvider = () => Task.FromResult<string?>(token);
                o.SkipNegotiation = true;
                o.Transports = Microsoft.AspNetCore.Http.Connections.HttpTransportType.WebSockets;
            })
            .AddMessagePackProtocol().Build();
        var peer = new RoomPeer(hub, token);
        hub.On<int, long, byte, byte[]>(nameof(IRoomHubClient.EventReceived), (_, _, _, content) =>
        {
            if (PayloadCodec.Decode(content) is object?[] { Length: >= 4 } m && m[3] is string text) peer.Events.Enqueue(text);
        });
        hub.On<string>(nameof(IRoomHubClient.MessageRefused), peer.Refusals.Enqueue);
        hub.On<string>(nameof(IRoomHubClient.RoomEnded), peer.RoomsEnded.Enqueue);
        hub.On<RoomListEntry[]>(nameof(IRoomHubClient.RoomListUpdated), list => peer.Listed = list.Select(r => r.Name).ToArray());
        hub.On<int, int>(nameof(IRoomHubClient.PlayerDisconnected), (a, m) => peer.Disconnected.Enqueue((a, m)));
        hub.Closed += e =>
        {
            peer.Closed.TrySetResult(e);
            return Task.CompletedTask;
        };
        await hub.StartAsync();
        return peer;
    }

    public async Task<string?> CreateAsync(string room)
    {
        var answer = await Hub.InvokeAsync<RoomOperationResult>(nameof(IRoomHubServer.CreateRoom), new CreateRoomRequest(room, null, 6, true, true, null, 0, null));
        ActorNumber = answer.Room?.MyActorNumber ?? 0;
        return answer.Error;
    }

    public async Task<string?> JoinAsync(string room)
    {
        var answer = await Hub.InvokeAsync<RoomOperationResult>(nameof(IRoomHubServer.JoinRoom), new JoinRoomRequest(room, null, 0, null));
        ActorNumber = answer.Room?.MyActorNumber ?? 0;
        return answer.Error;
    }

    public async Task JoinLobbyAsync() =>
        Listed = (await Hub.InvokeAsync<RoomListEntry[]>(nameof(IRoomHubServer.JoinLobby))).Select(r => r.Name).ToArray();

    public async Task<string?> RejoinAsync(string room)
    {
        var answer = await Hub.InvokeAsync<RoomOperationResult>(nameof(IRoomHubServer.RejoinRoom), room);
        ActorNumber = answer.Room?.MyActorNumber ?? 0;
        return answer.Error;
    }

    /// <summary>Relays an event with this text (and about <paramref name="padding"/> bytes more) to the room.</summary>
    public Task SendAsync(string text, RoomReceivers receivers = RoomReceivers.All, int padding = 0)
    {
        // A payload's texts are of at most 1,024 characters: the padding is a list of them.
        var pad = Enumerable.Range(0, (padding + 999) / 1000).Select(_ => (object?)new string('x', 1000)).ToArray();
        return Hub.SendAsync(nameof(IRoomHubServer.RaiseEvent), EVENT_CODES.PLAY_MELD_SOUND,
            PayloadCodec.Encode(new object?[] { ActorNumber, "test", 0, text, pad }), receivers, 0L);
    }

    public ValueTask DisposeAsync() => Hub.DisposeAsync();

    /// <summary>Waits for a condition, polling, within a bound (generous: the machine may be busy).</summary>
    public static async Task Until(Func<bool> condition, string what, double seconds = 60, Func<string>? context = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new Xunit.Sdk.XunitException($"Not seen within {seconds} s: {what}\n{context?.Invoke()}");
            await Task.Delay(50);
        }
    }
}
