using System.Globalization;
using Microsoft.AspNetCore.SignalR;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Protocol.Rooms;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Server.Accounts.Coins;

namespace RummyNine.Server.Rooms.Grains;

// The room's coins: each member pays the room's entry fee as it comes in, gets it back when it leaves before the match
// starts, pays its rejoin fees during the match, and the pot of everything paid goes once to the match's winner as the
// room's own table counted the match (the statistics of every account that played are written then too).
public sealed partial class RoomGrain
{
    /// <summary>What one seat (an actor number, never reused in a room) paid into this room's match.</summary>
    private sealed class PaidSeat(string playerId, bool isGuest)
    {
        public string PlayerId { get; } = playerId;
        public bool IsGuest { get; } = isGuest;
        public int Paid { get; set; }
        public int Rejoins { get; set; }
    }

    private string matchId = "";
    private MatchFees? fees;
    private bool matchStarted, matchSettled, matchDisputed;
    private readonly Dictionary<int, PaidSeat> paid = new();
    // Every actor number that sat in this match, with its player: the winner may have left before the end.
    private readonly Dictionary<int, (string PlayerId, bool IsGuest)> actorPlayers = new();
    private readonly Dictionary<int, int> winnerReports = new();

    private IRoomCoins Coins => ServiceProvider.GetRequiredService<IRoomCoins>();

    private IMatchSettlement Settlement => ServiceProvider.GetRequiredService<IMatchSettlement>();

    /// <summary>A new match in this room: the fees of its mode (none when its settings name no online mode).</summary>
    private void OpenMatch(byte[]? settings)
    {
        matchId = Name + "#" + Guid.NewGuid().ToString("N");
        fees = FeesOf(settings);
        matchStarted = matchSettled = matchDisputed = false;
        paid.Clear();
        actorPlayers.Clear();
        winnerReports.Clear();
        ResetReferee();
    }

    private static MatchFees? FeesOf(byte[]? settings)
    {
        if (settings is null) return null;
        try
        {
            return RecordCodec.Deserialize(settings, RecordTypeCodes.MatchData) is MatchDataRecord m ? CoinEconomy.OnlineFeesOf(m.GameMode) : null;
        }
        catch (RecordSerializationException)
        {
            return null;
        }
    }

    private string Reference(int actor, string what) => $"{matchId}:{actor.ToString(CultureInfo.InvariantCulture)}:{what}";

    /// <summary>
    /// Takes the entry fee of a seat coming in (its actor number is the one the room gives it next); the refusal's text
    /// when its coins do not cover it.
    /// </summary>
    private async Task<(string? Error, int? Balance)> TakeEntryFeeAsync(RoomMember member, int actor)
    {
        if (fees is not { EntryFee: > 0 } f) return (null, null);
        var change = await Coins.ChangeAsync(new CoinHolder(member.PlayerId, member.IsGuest), -f.EntryFee, CoinReasons.EntryFee, Reference(actor, "entry"));
        if (!change.Done) return (RoomMessages.NotEnoughCoins, change.Balance);
        paid[actor] = new PaidSeat(member.PlayerId, member.IsGuest) { Paid = f.EntryFee };
        return (null, change.Balance);
    }

    /// <summary>A member leaving before the match started takes its fee back; once it started, the fee stays in the pot.</summary>
    private async Task RefundIfWaitingAsync(RoomMember member)
    {
        if (matchStarted || !paid.Remove(member.ActorNumber, out var seat) || seat.Paid <= 0) return;
        var change = await Coins.ChangeAsync(new CoinHolder(seat.PlayerId, seat.IsGuest), seat.Paid, CoinReasons.EntryFeeRefund, Reference(member.ActorNumber, "refund"));
        if (change.Done && !member.IsDisconnected) await hub.Clients.Client(member.ConnectionId).CoinBalanceChanged(change.Balance, seat.Paid);
    }

    /// <summary>The master started the match (the waiting room's start, or the first hand's): only the first counts.</summary>
    private void StartMatchFees()
    {
        if (options is null || matchStarted) return;
        matchStarted = true;
        foreach (var m in members) actorPlayers[m.ActorNumber] = (m.PlayerId, m.IsGuest);
        log.LogInformation("Match {Match} started with {Players} players and a pot of {Pot}", matchId, members.Count, paid.Values.Sum(p => p.Paid));
    }

    public async Task<RoomCoinAnswer> PayRejoinFee(string connectionId)
    {
        var member = members.FirstOrDefault(m => m.ConnectionId == connectionId);
        if (member is null) return new RoomCoinAnswer(RoomMessages.NotInRoom, null);
        if (!matchStarted || matchSettled || fees is null || !paid.TryGetValue(member.ActorNumber, out var seat)) return new RoomCoinAnswer(RoomMessages.NoRunningMatch, null);
        var k = seat.Rejoins + 1;
        var fee = fees.RejoinFee(k);
        var change = await Coins.ChangeAsync(new CoinHolder(member.PlayerId, member.IsGuest), -fee, CoinReasons.RejoinFee,
            Reference(member.ActorNumber, "rejoin:" + k.ToString(CultureInfo.InvariantCulture)));
        if (!change.Done) return new RoomCoinAnswer(RoomMessages.NotEnoughCoinsToRejoin, change.Balance);
        seat.Rejoins = k;
        seat.Paid += fee;
        return new RoomCoinAnswer(null, change.Balance);
    }

    public async Task ReportWinner(string connectionId, int winnerActorNumber)
    {
        var member = members.FirstOrDefault(m => m.ConnectionId == connectionId);
        if (member is null || !matchStarted) return;
        // A member's word is kept for the log and for a match the room's table lost; it never overrules the table.
        if (refereedResult is { } result && result.WinnerActor != winnerActorNumber)
            log.LogWarning("Match {Match}: actor {Actor} reports winner {Reported}; the room's table has {Winner}, which stands", matchId, member.ActorNumber,
                winnerActorNumber, result.WinnerActor);
        if (matchSettled) return;
        winnerReports[member.ActorNumber] = winnerActorNumber;
        await TrySettleAsync();
    }

    /// <summary>
    /// Settles the match once: to the winner of the room's own table when it followed the whole match. Only when it lost the
    /// match somewhere (its totals may then miss a hand) does the winner every member reported decide: the match is settled when
    /// every member still connected has reported and no report (of those gone too) names another winner; reports that
    /// disagree settle nothing (the fees stay paid, and the room's log says so).
    /// </summary>
    private async Task TrySettleAsync()
    {
        if (!matchStarted || matchSettled) return;
        if (Refereeing)
        {
            if (refereedResult is { } result)
                await SettleAsync(result.WinnerActor, $"the room's table (totals {string.Join(",", result.Totals)} of actors {string.Join(",", result.Actors)})");
            return;
        }
        if (matchDisputed || winnerReports.Count == 0) return;
        var named = winnerReports.Values.Distinct().ToList();
        if (named.Count > 1)
        {
            matchDisputed = true;
            log.LogWarning("Match {Match}: members reported different winners ({Reports}); no prize is paid", matchId,
                string.Join(", ", winnerReports.Select(r => $"{r.Key}->{r.Value}")));
            return;
        }
        if (members.Any(m => !m.IsDisconnected && !winnerReports.ContainsKey(m.ActorNumber))) return;
        await SettleAsync(named[0], follower is null ? "the members' reports (the room never saw the match start)"
            : "the members' reports (the room's table lost the match)");
    }

    private async Task SettleAsync(int winnerActor, string decidedBy)
    {
        matchSettled = true;
        var winner = actorPlayers.TryGetValue(winnerActor, out var w) ? w.PlayerId : null;
        log.LogInformation("Match {Match}: winner actor {Actor} ({Player}), by {DecidedBy}", matchId, winnerActor, winner ?? "none", decidedBy);
        // Everyone who sat plays the match (for the statistics); whoever paid in has a share of the pot.
        var seats = actorPlayers.Select(a => new MatchSeatResult(a.Value.PlayerId, a.Value.IsGuest, paid.TryGetValue(a.Key, out var p) ? p.Paid : 0))
            .Concat(paid.Where(p => !actorPlayers.ContainsKey(p.Key)).Select(p => new MatchSeatResult(p.Value.PlayerId, p.Value.IsGuest, p.Value.Paid, Played: false)))
            .ToList();
        var settled = await Settlement.SettleAsync(new RoomMatchResult(Name, matchId, winner, seats));
        if (settled.WinnerBalance is { } balance && members.FirstOrDefault(m => m.PlayerId == winner && !m.IsDisconnected) is { } present)
            await hub.Clients.Client(present.ConnectionId).CoinBalanceChanged(balance, settled.Prize);
    }
}
