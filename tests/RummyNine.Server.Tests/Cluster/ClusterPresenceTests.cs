using RummyNine.Game.Match.Data;
using RummyNine.Game.Presence;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>The presence directory of a two-process cluster when one process stops dead.</summary>
public sealed class ClusterPresenceTests : TwoProcessClusterTest
{
    [ClusterFact]
    public async Task The_players_of_a_stopped_process_go_offline_for_everyone_as_if_they_had_disconnected()
    {
        // Ann first, through the process that stays: the directory lives there.
        using var ann = await ClusterMatchTests.SignedInAsync(cluster.A.BaseAddress, "Ann", 1);
        using var carl = await ClusterMatchTests.SignedInAsync(cluster.B.BaseAddress, "Carl", 2);
        var statuses = new List<(string Name, bool IsOnline)>();
        var lists = new List<List<HubPlayer>>();
        var counts = new List<int>();
        ann.Do(_ =>
        {
            PresenceHubManager.Instance.OnPlayerStatus += (p, online) => statuses.Add((p.name, online));
            PresenceHubManager.Instance.OnRegisterResponse += lists.Add;
            PresenceHubManager.Instance.OnPlayersCountFetched += counts.Add;
            PresenceHubManager.Instance.RegisterForOnlineNotifications(true, null);
        });
        await Until(ann, () => lists.Any(l => l.Any(p => p.name == "Carl")) || statuses.Contains(("Carl", true)), "Carl online for Ann");

        cluster.B.Kill();
        await Until(ann, () => statuses.Contains(("Carl", false)), "Carl shown offline to Ann", seconds: 60);

        // Gone from the directory too: neither counted nor listed to whoever asks now.
        ann.Do(_ =>
        {
            PresenceHubManager.Instance.FetchOnlinePlayersCount();
            PresenceHubManager.Instance.RegisterForOnlineNotifications(true, null);
        });
        var (listsBefore, countsBefore) = (lists.Count, counts.Count);
        await Until(ann, () => lists.Count > listsBefore && counts.Count > countsBefore, "the list and the count asked again");
        Assert.DoesNotContain(lists[^1], p => p.name == "Carl");
        Assert.Equal(1, counts[^1]);
        // The directory lived on: told once, by the directory, not again by Ann's process.
        Assert.Single(statuses, s => s == ("Carl", false));
    }

    [ClusterFact]
    public async Task The_survivors_come_back_by_themselves_when_the_directory_stops_with_its_process()
    {
        // Carl first, through the process that will stop: the directory lives there.
        using var carl = await ClusterMatchTests.SignedInAsync(cluster.B.BaseAddress, "Carl", 3);
        using var ann = await ClusterMatchTests.SignedInAsync(cluster.A.BaseAddress, "Ann", 1);
        using var dora = await ClusterMatchTests.SignedInAsync(cluster.A.BaseAddress, "Dora", 4);
        var lists = new List<List<HubPlayer>>();
        var counts = new List<int>();
        var statuses = new List<(string Name, bool IsOnline)>();
        ann.Do(_ =>
        {
            PresenceHubManager.Instance.OnRegisterResponse += lists.Add;
            PresenceHubManager.Instance.OnPlayersCountFetched += counts.Add;
            PresenceHubManager.Instance.OnPlayerStatus += (p, online) => statuses.Add((p.name, online));
            // Ann watches, as on the online players' screen, and is told Carl is online.
            PresenceHubManager.Instance.RegisterForOnlineNotifications(true, null);
        });
        await Until(ann, () => lists.Count > 0 && lists[^1].Any(p => p.name == "Carl") && lists[^1].Any(p => p.name == "Dora"), "Carl and Dora online for Ann");
        var online = lists[^1];

        // Ann invites Dora before the directory goes: that invitation is answered after it came back.
        await ann.ConnectAsync();
        ann.Do(_ => ann.Data.numberOfPlayer = 2);
        Assert.Null(await ann.AnswerOf((s, cb) => s.CreateRoom(cb, "INVCL2", "secret"), "create"));
        ann.Do(_ =>
        {
            InvitationManager.Instance.selectedPlayers = online.Where(p => p.name == "Dora").ToList();
            InvitationManager.Instance.SendInvitations(new MatchData { roomName = "INVCL2", roomPassword = "secret", numberOfPlayer = 2, findingOpponentsWait = 120, turnTime = 20 });
        });
        await Until(dora, () => InvitationManager.Instance.PendingInvitation, "the invitation on Dora's screen");
        Assert.Equal(("Ann", "INVCL2"), dora.Read(_ => (InvitationManager.Instance.receivedInvite.senderName, InvitationManager.Instance.receivedInvite.roomName)));

        cluster.B.Kill();
        // Nobody reconnects or asks: Ann, still watching, is told Carl left.
        await Until(ann, () => statuses.Contains(("Carl", false)), "Carl shown offline to Ann, who watched", seconds: 60);
        Assert.DoesNotContain(("Dora", false), statuses);

        // Ann and Dora are listed and counted again once the directory is back on the survivor.
        var sinceAsked = System.Diagnostics.Stopwatch.StartNew();
        var asked = 0;
        await Until(ann, () =>
        {
            if (lists.Count > 0 && lists[^1].Any(p => p.name == "Dora") && counts.Count > 0 && counts[^1] == 2)
            {
                online = lists[^1];
                return true;
            }
            // Asked again once answered, or after a while when a call failed on the way; answers reach the handlers above.
            if ((lists.Count >= asked && counts.Count >= asked) || sinceAsked.Elapsed > TimeSpan.FromSeconds(2))
            {
                asked = Math.Max(lists.Count, counts.Count) + 1;
                sinceAsked.Restart();
                PresenceHubManager.Instance.RegisterForOnlineNotifications(true, null);
                PresenceHubManager.Instance.FetchOnlinePlayersCount();
            }
            return false;
        }, "Dora listed and both counted after the directory's process stopped", seconds: 60);
        Assert.DoesNotContain(online, p => p.name == "Carl");

        // The invitation made before came back with them: Dora's answer reaches Ann.
        dora.Do(_ => InvitationManager.Instance.RejectShownInvitation());
        await Until(ann, () => InvitationManager.Instance.invitedPlayersStatus.GetValueOrDefault("Dora") == InvitationManager.Declined,
            "Dora's decline of the invitation made before the directory's process stopped shown to Ann");
    }

    private async Task Until(OnlineClient client, Func<bool> condition, string what, double seconds = 30)
    {
        try
        {
            await client.Until(condition, what, seconds);
        }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException(e.Message + "\n" + cluster.Logs);
        }
    }
}
