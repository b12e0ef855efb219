/*
 * Checks that StoppedProcesses keeps going when one record fails, and tries the failed step again
 * later. CheckAsync gets a query that finds records on stopped processes and a LetGo that removes
 * one record and returns a second step, the sending. The test makes Ann's record fail once in
 * either step, marks a process dead in a fake membership, and follows over repeated checks what
 * was sent.
 */
using System.Collections.Immutable;
using System.Net;
using Microsoft.Extensions.Logging.Abstractions;
using RummyNine.Server.Cluster;

namespace RummyNine.Server.Tests.Cluster;

/// <summary>Letting go what sat on a stopped process when one step of it fails.</summary>
public sealed class StoppedProcessesTests
{
    private static readonly SiloAddress Here = SiloAddress.New(IPAddress.Loopback, 11111, 1);
    private static readonly SiloAddress There = SiloAddress.New(IPAddress.Loopback, 11112, 1);

    [Theory]
    [InlineData("send")]
    [InlineData("let go")]
    public async Task One_failing_step_holds_up_neither_the_other_records_nor_its_own_next_try(string failing)
    {
        var membership = new Membership();
        membership.Set(1, (Here, SiloStatus.Active), (There, SiloStatus.Active));
        var watch = new StoppedProcesses(membership);
        watch.Start();
        var records = new List<Seat> { new("Ann", There), new("Bob", There), new("Cid", There), new("Dan", Here) };
        var sent = new List<string>();
        // Allows one failure: the first test of failures-- sees 1 and throws, later ones see 0 or
        // less. The count drops only for Ann and in the chosen step, because the conditions before
        // it short-circuit.
        var failures = 1;

        Task<Func<Task>?> LetGo(Seat seat)
        {
            // Thrown before the removal, so Ann's record is still there for the next check to
            // find.
            if (failing == "let go" && seat.Name == "Ann" && failures-- > 0) throw new InvalidOperationException("Redis away");
            records.Remove(seat);
            return Task.FromResult<Func<Task>?>(() =>
            {
                // Thrown after the record is gone, so the query cannot find Ann again; the next
                // try depends on the watch keeping this returned step.
                if (failing == "send" && seat.Name == "Ann" && failures-- > 0) throw new InvalidOperationException("Redis away");
                sent.Add(seat.Name);
                return Task.CompletedTask;
            });
        }

        // ToList makes a copy, since LetGo removes from records while the result is being worked
        // through.
        Task<IReadOnlySet<string>> Check() =>
            watch.CheckAsync(onStopped => records.Where(r => onStopped(StoppedProcesses.NameOf(r.Process))).ToList(), LetGo, NullLogger.Instance);

        Assert.Empty(await Check());
        Assert.Empty(sent);

        membership.Set(2, (Here, SiloStatus.Active), (There, SiloStatus.Dead));
        Assert.Equal([StoppedProcesses.NameOf(There)], await Check());
        Assert.Equal(["Bob", "Cid"], sent);

        // The cluster did not change since: the failed step is what the next check makes up for, once.
        Assert.Empty(await Check());
        // A further check must not send Ann a second time.
        await Check();
        Assert.Equal(["Bob", "Cid", "Ann"], sent);
        Assert.Equal(["Dan"], records.Select(r => r.Name));
    }

    private sealed record Seat(string Name, SiloAddress Process);

    private sealed class Membership : IClusterMembershipService
    {
        public ClusterMembershipSnapshot CurrentSnapshot { get; private set; } = null!;

        public IAsyncEnumerable<ClusterMembershipSnapshot> MembershipUpdates => throw new NotSupportedException();

        public void Set(long version, params (SiloAddress Silo, SiloStatus Status)[] silos) =>
            CurrentSnapshot = new ClusterMembershipSnapshot(
                silos.ToImmutableDictionary(s => s.Silo, s => new ClusterMember(s.Silo, s.Status, s.Silo.ToString())), new MembershipVersion(version));

        public ValueTask Refresh(MembershipVersion minimumVersion = default, CancellationToken cancellationToken = default) => ValueTask.CompletedTask;

        public Task<bool> TryKill(SiloAddress siloAddress) => Task.FromResult(false);
    }
}
