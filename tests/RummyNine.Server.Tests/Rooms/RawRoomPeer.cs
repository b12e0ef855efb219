using System.Collections.Concurrent;
using System.Net.Http.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>
/// A client of our own that speaks the room hub with the protocol alone (no game): it sends whatever a test tells it
/// to, and records what the room relays to it and what the service refuses.
/// </summary>
public sealed class RawRoomPeer : IAsyncDisposable
{
    private RawRoomPeer(HubConnection hub) => Hub = hub;

    public HubConnection Hub { get; }

    /// <summary>Every relayed call and event, in arrival order, with its sender and room sequence number.</summary>
    public ConcurrentQueue<(int Sender, long Sequence, int View, string? Method, byte Code, object? Content)> Received { get; } = new();

    public ConcurrentQueue<string> Refusals { get; } = new();

    /// <summary>The room's number of every message relayed to this peer and of every one of its own it was told, in arrival order.</summary>
    public ConcurrentQueue<(long Sequence, bool Own)> Numbers { get; } = new();

    public int ActorNumber { get; private set; }

    /// <summary>The room sequence number of the last message received.</summary>
    public long LastSequence => Received.IsEmpty ? 0 : Received.Max(r => r.Sequence);

    public static async Task<RawRoomPeer> ConnectAsync(Uri server)
    {
        using var http = new HttpClient { BaseAddress = server };
        var response = await http.PostAsync(GuestSessionRoutes.Guest, null);
        response.EnsureSuccessStatusCode();
        var token = (await response.Content.ReadFromJsonAsync<AuthResponse>())!.SessionToken;
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server, RoomHubRoutes.Path), o => o.AccessTokenProvider = () => Task.FromResult<string?>(token))
            .AddMessagePackProtocol().Build();
        var peer = new RawRoomPeer(hub);
        hub.On<int, long, int, string, byte[]>(nameof(IRoomHubClient.CallReceived), (s, n, v, m, a) =>
        {
            peer.Numbers.Enqueue((n, false));
            peer.Received.Enqueue((s, n, v, m, 0, PayloadCodec.DecodeArguments(a)));
        });
        hub.On<int, long, byte, byte[]>(nameof(IRoomHubClient.EventReceived), (s, n, c, a) =>
        {
            peer.Numbers.Enqueue((n, false));
            peer.Received.Enqueue((s, n, 0, null, c, PayloadCodec.Decode(a)));
        });
        hub.On<long>(nameof(IRoomHubClient.MessageNumbered), n => peer.Numbers.Enqueue((n, true)));
        hub.On<string>(nameof(IRoomHubClient.MessageRefused), peer.Refusals.Enqueue);
        await hub.StartAsync();
        return peer;
    }

    public async Task CreateAsync(string room)
    {
        var result = await Hub.InvokeAsync<RoomOperationResult>(nameof(IRoomHubServer.CreateRoom), new CreateRoomRequest(room, null, 6, true, true, null, 0, null));
        Assert.Null(result.Error);
        ActorNumber = result.Room!.MyActorNumber;
    }

    public async Task JoinAsync(string room)
    {
        var result = await Hub.InvokeAsync<RoomOperationResult>(nameof(IRoomHubServer.JoinRoom), new JoinRoomRequest(room, null, 0, null));
        Assert.Null(result.Error);
        ActorNumber = result.Room!.MyActorNumber;
    }

    /// <summary>
    /// A call to the others, made on the last message this peer received (or on <paramref name="basedOn"/>), with the table's
    /// fingerprint <paramref name="tableHash"/> (0: none).
    /// </summary>
    public Task Call(int view, string method, object?[] args, long? basedOn = null, ulong tableHash = 0) =>
        Hub.SendAsync(nameof(IRoomHubServer.SendCall), view, method, PayloadCodec.EncodeArguments(args), RoomReceivers.Others, basedOn ?? LastSequence, tableHash);

    public Task Raise(byte code, object? content, long? basedOn = null) =>
        Hub.SendAsync(nameof(IRoomHubServer.RaiseEvent), code, PayloadCodec.Encode(content), RoomReceivers.Others, basedOn ?? LastSequence);

    public ValueTask DisposeAsync() => Hub.DisposeAsync();

    /// <summary>Waits for a condition with a bound, polling.</summary>
    public static async Task Eventually(Func<bool> condition, string what, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed.TotalSeconds < seconds) await Task.Delay(10);
        Assert.True(condition(), what);
    }
}
