using RummyNine.Game.Localization;
using RummyNine.Game.Match.Data;
using RummyNine.Protocol.Rooms;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>The process that holds a room's grain stops dead while members of the room sit on the other process.</summary>
public sealed class LostRoomTests : TwoProcessClusterTest
{
    [ClusterFact]
    public async Task Its_members_elsewhere_are_told_the_room_ended_and_a_new_room_of_the_same_name_shares_nothing_with_them()
    {
        // The creator on B: a room's grain lives where it was created, so B holds it. Two members on A.
        await using var creator = await RoomPeer.ConnectAsync(cluster.B.BaseAddress);
        await using var ann = await RoomPeer.ConnectAsync(cluster.A.BaseAddress);
        await using var ben = await RoomPeer.ConnectAsync(cluster.A.BaseAddress);
        Assert.Null(await creator.CreateAsync("Orphan"));
        Assert.Null(await ann.JoinAsync("Orphan"));
        Assert.Null(await ben.JoinAsync("Orphan"));
        await ann.SendAsync("before");
        await RoomPeer.Until(() => ben.Events.Contains("before") && creator.Events.Contains("before"), "the room to relay");
        await using var looker = await RoomPeer.ConnectAsync(cluster.A.BaseAddress);
        await looker.JoinLobbyAsync();
        Assert.Contains("Orphan", looker.Listed);

        cluster.B.Kill();
        await RoomPeer.Until(() => !ann.RoomsEnded.IsEmpty && !ben.RoomsEnded.IsEmpty, "A's members told that the room ended", context: () => cluster.Logs);
        Assert.Equal(RoomMessages.RoomEnded, Assert.Single(ann.RoomsEnded));
        Assert.Equal(RoomMessages.RoomEnded, Assert.Single(ben.RoomsEnded));
        // The lobby no longer lists it (wherever the lobby lives: one restarted on A starts empty).
        await RoomPeer.Until(() => !looker.Listed.Contains("Orphan"), "the lost room gone from the lobby's list");

        // Out of the room: what they send is refused, and a room of the same name is a new room.
        await ann.SendAsync("orphaned");
        await RoomPeer.Until(() => ann.Refusals.Contains(RoomMessages.NotInRoom), "the orphan's message refused");
        await using var newcomer = await RoomPeer.ConnectAsync(cluster.A.BaseAddress);
        Assert.Null(await newcomer.CreateAsync("Orphan"));
        Assert.Equal(1, newcomer.ActorNumber);
        await newcomer.SendAsync("fresh");
        await RoomPeer.Until(() => newcomer.Events.Contains("fresh"), "the newcomer's own message back");
        // Ben joins the new room as a new member and hears only what is sent from then on.
        Assert.Null(await ben.JoinAsync("Orphan"));
        Assert.Equal(2, ben.ActorNumber);
        await newcomer.SendAsync("after");
        await RoomPeer.Until(() => ben.Events.Contains("after"), "the new room to reach its new member");
        Assert.Equal(["before", "after"], ben.Events);
        Assert.Equal(["before"], ann.Events);
        Assert.Equal(["fresh", "after"], newcomer.Events);
        Assert.DoesNotContain("orphaned", newcomer.Events);
        Assert.Equal(Microsoft.AspNetCore.SignalR.Client.HubConnectionState.Connected, ann.Hub.State);
    }

    [ClusterFact]
    public async Task A_game_at_a_table_whose_room_ended_tells_its_player_and_leaves_the_room_still_connected()
    {
        // The master (the room's creator, so its grain) on B; the two other players on A.
        var addresses = new Dictionary<int, Uri> { [0] = cluster.B.BaseAddress, [1] = cluster.A.BaseAddress, [2] = cluster.A.BaseAddress };
        using var table = await OnlineTable.OpenAsync(cluster.A.BaseAddress, humans: 3, bots: 1, tournament: false, room: "Gone", addresses: addresses);
        table.Start();
        await table.Until(() => table.All(c => c.Match.GameStatus == GameConstants.GameStatus.Inprogress), "the play to start", seconds: 90);
        var master = table.Master;
        table.Drop(master);
        cluster.B.Kill();

        await table.Until(() => table.All(c => !c.Session.InRoom && c.Popups.Shown.Any(p => p.Message == LocalizationManager.Localize("Rejoin.Key20"))),
            "A's players told that the table ended", seconds: 60);
        Assert.True(table.All(c => c.Session.IsConnected && !c.Session.IsReconnecting));
        master.Dispose();
    }
}
