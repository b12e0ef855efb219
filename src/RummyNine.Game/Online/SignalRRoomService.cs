/*
 * Carries room traffic over one hub connection, with a channel of delegates between the callers
 * and the connection. ConnectAsync registers the incoming handlers, starts the hub and launches
 * PumpAsync, which runs the queued delegates one at a time. Relayed messages are queued without an
 * answer, while operations go through Invoke, whose task is completed from inside the pump.
 * PingAsync alone skips the queue. DisconnectAsync completes the channel for good, so an instance
 * serves a single connection.
 */
using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Online;

/// <summary>
/// The room service over SignalR with the MessagePack protocol. Server calls are bound by nameof of
/// <see cref="IRoomHubClient"/> and hub methods by nameof of <see cref="IRoomHubServer"/>, so a renamed call
/// breaks the build. Every request (relayed messages, and operations such as leaving) goes through one
/// queue and leaves one after another, so a leave never overtakes the moves sent before it.
/// </summary>
public sealed class SignalRRoomService : IRoomService
{
    /// <summary>
    /// Unbounded, so TryWrite never waits and fails only once the channel is completed.
    /// SingleReader promises that just one loop reads at a time, which a second pump would break.
    /// </summary>
    private readonly Channel<Func<HubConnection, Task>> outgoing = Channel.CreateUnbounded<Func<HubConnection, Task>>(new UnboundedChannelOptions { SingleReader = true });
    private HubConnection? connection;
    private Task? pump;

    public bool IsConnected => connection?.State == HubConnectionState.Connected;

    public async Task ConnectAsync(Uri server, string sessionToken, IRoomHubClient receiver, Action<Exception?> closed, CancellationToken cancel)
    {
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server, RoomHubRoutes.Path), o => o.AccessTokenProvider = () => Task.FromResult<string?>(sessionToken))
            .AddMessagePackProtocol()
            .Build();
        // Handlers go in before StartAsync, so a call the server makes right after the start finds
        // its handler. The type arguments must match what the server sends, in number and order.
        hub.On<RoomListEntry[]>(nameof(IRoomHubClient.RoomListUpdated), receiver.RoomListUpdated);
        hub.On<RoomPlayer>(nameof(IRoomHubClient.PlayerEntered), receiver.PlayerEntered);
        hub.On<int, int>(nameof(IRoomHubClient.PlayerLeft), receiver.PlayerLeft);
        hub.On<int, int>(nameof(IRoomHubClient.PlayerDisconnected), receiver.PlayerDisconnected);
        hub.On<int, int>(nameof(IRoomHubClient.PlayerReconnected), receiver.PlayerReconnected);
        hub.On<bool, bool>(nameof(IRoomHubClient.RoomFlagsChanged), receiver.RoomFlagsChanged);
        hub.On<int, long, int, string, byte[]>(nameof(IRoomHubClient.CallReceived), receiver.CallReceived);
        hub.On<int, long, byte, byte[]>(nameof(IRoomHubClient.EventReceived), receiver.EventReceived);
        hub.On<string>(nameof(IRoomHubClient.MessageRefused), receiver.MessageRefused);
        hub.On<long>(nameof(IRoomHubClient.MessageNumbered), receiver.MessageNumbered);
        hub.On<string>(nameof(IRoomHubClient.RoomEnded), receiver.RoomEnded);
        hub.On<string>(nameof(IRoomHubClient.Disconnecting), receiver.Disconnecting);
        hub.On<int, int>(nameof(IRoomHubClient.CoinBalanceChanged), receiver.CoinBalanceChanged);
        // No automatic reconnect is configured, so a lost connection leads straight here. The
        // exception is null when the connection was closed on purpose, as by the disposal in
        // DisconnectAsync.
        hub.Closed += e =>
        {
            closed(e);
            return Task.CompletedTask;
        };
        await hub.StartAsync(cancel).ConfigureAwait(false);
        // Published only after a successful start: if StartAsync throws or is cancelled, the field
        // stays null and Invoke keeps refusing.
        connection = hub;
        // The cancel token covers the start alone. The pump gets the hub as an argument because
        // DisconnectAsync clears the field while queued items may still be going out.
        pump = Task.Run(() => PumpAsync(hub), CancellationToken.None);
    }

    public async Task DisconnectAsync()
    {
        if (connection is not { } hub) return;
        // Cleared before the wait, so new operations and pings are refused while the queue drains,
        // and a second call returns at once.
        connection = null;
        // What was queued before the disconnection still leaves first.
        outgoing.Writer.TryComplete();
        // Disposing the hub first would cut off what is still queued, including operations waiting
        // for their answer.
        if (pump is not null) await pump.ConfigureAwait(false);
        await hub.DisposeAsync().ConfigureAwait(false);
    }

    public Task<RoomListEntry[]> JoinLobbyAsync() => Invoke<RoomListEntry[]>(nameof(IRoomHubServer.JoinLobby));

    public Task<RoomOperationResult> CreateRoomAsync(CreateRoomRequest request) => Invoke<RoomOperationResult>(nameof(IRoomHubServer.CreateRoom), request);

    public Task<RoomOperationResult> JoinRoomAsync(JoinRoomRequest request) => Invoke<RoomOperationResult>(nameof(IRoomHubServer.JoinRoom), request);

    public Task<RoomOperationResult> RejoinRoomAsync(string name) => Invoke<RoomOperationResult>(nameof(IRoomHubServer.RejoinRoom), name);

    public Task<bool> IsSeatKeptAsync(string name) => Invoke<bool>(nameof(IRoomHubServer.IsSeatKept), name);

    public Task<string?> ReleaseDisconnectedSeatAsync(int actorNumber) => Invoke<string?>(nameof(IRoomHubServer.ReleaseDisconnectedSeat), actorNumber);

    public Task<string?> LeaveRoomAsync() => Invoke<string?>(nameof(IRoomHubServer.LeaveRoom));

    public Task<RoomCoinResult> PayRejoinFeeAsync() => Invoke<RoomCoinResult>(nameof(IRoomHubServer.PayRejoinFee));

    public Task ReportMatchWinnerAsync(int winnerActorNumber) => Invoke<object?>(nameof(IRoomHubServer.ReportMatchWinner), winnerActorNumber);

    public Task<string?> SetRoomFlagsAsync(bool open, bool visible) => Invoke<string?>(nameof(IRoomHubServer.SetRoomFlags), open, visible);

    public Task<string?> SetRoomMatchDataAsync(byte[] matchData) => Invoke<string?>(nameof(IRoomHubServer.SetRoomMatchData), matchData);

    /// <summary>
    /// SendAsync does not wait for the server to run the method, so no result comes back. The args
    /// array is captured, not copied, and must stay unchanged until the pump has sent it.
    /// </summary>
    public void SendCall(int viewId, string method, byte[] args, RoomReceivers receivers, long basedOn, ulong tableHash) =>
        outgoing.Writer.TryWrite(h => h.SendAsync(nameof(IRoomHubServer.SendCall), viewId, method, args, receivers, basedOn, tableHash));

    public void SendCallTo(int actorNumber, int viewId, string method, byte[] args, long basedOn) =>
        outgoing.Writer.TryWrite(h => h.SendAsync(nameof(IRoomHubServer.SendCallTo), actorNumber, viewId, method, args, basedOn));

    public void RaiseEvent(byte code, byte[] content, RoomReceivers receivers, long basedOn) =>
        outgoing.Writer.TryWrite(h => h.SendAsync(nameof(IRoomHubServer.RaiseEvent), code, content, receivers, basedOn));

    // The round trip is measured apart from the queue: it must not wait behind a deal's messages.
    public Task<long> PingAsync(long stamp) => Hub.InvokeAsync<long>(nameof(IRoomHubServer.Ping), stamp);

    /// <summary>Queues a hub method with an answer; it is sent after everything queued before it.</summary>
    private Task<T> Invoke<T>(string method, params object?[] args)
    {
        if (connection is null) return Task.FromException<T>(new InvalidOperationException("Not connected to the room service."));
        // Without this option the caller's code after its await could run inside TrySetResult, on
        // the pump, and hold up the queue.
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Awaited whole in the queue: operations are rare, and the order must hold for the messages behind them.
        var queued = outgoing.Writer.TryWrite(async h =>
        {
            try
            {
                answer.TrySetResult(await h.InvokeCoreAsync<T>(method, args).ConfigureAwait(false));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The failure goes to the caller and not to the pump, so a refused operation does
                // not stop the items queued behind it.
                answer.TrySetException(e);
            }
        });
        // Reached when DisconnectAsync completes the channel between the null check above and the
        // write.
        if (!queued) answer.TrySetException(new InvalidOperationException("Not connected to the room service."));
        return answer.Task;
    }

    public async ValueTask DisposeAsync() => await DisconnectAsync().ConfigureAwait(false);

    private HubConnection Hub => connection ?? throw new InvalidOperationException("Not connected to the room service.");

    /// <summary>
    /// Awaits each delegate before taking the next: with a call, a leave and another call queued,
    /// the second call goes out only after the leave has been answered or has failed.
    /// </summary>
    private async Task PumpAsync(HubConnection hub)
    {
        await foreach (var send in outgoing.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                await send(hub).ConfigureAwait(false);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or OperationCanceledException)
            {
                // The connection is closing: its Closed notice tells the session.
                return;
            }
        }
    }
}
