using RummyNine.Game.Presence;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Tests.Rooms;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>The presence directory of a two-process cluster when one process stops dead.</summary>
[Collection(RoomsCollection.Name)]
public sealed class ClusterPresenceTests : IAsyncLifetime
{
    private TwoProcessCluster cluster = null!;

    public async Task InitializeAsync()
    {
        if (ThrowAwayRedis.Binary is null || ThrowAwayPostgres.BinFolder is null) return;
        cluster = await TwoProcessCluster.StartAsync();
    }

    public async Task DisposeAsync()
    {
        if (cluster is not null) await cluster.DisposeAsync();
    }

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
