/*
 * Copies the match's table into a plain record and rebuilds a client's table from one.
 * CaptureTable reads the seats, piles, groups, turn and cut without changing them. RestoreTable
 * stops what is running, then sets seats, piles, groups and status in that order, and last picks
 * up the turn, the cut or the deal the status names. Turn and cutter are indices into the seat
 * list, so the record's seat order is kept in inGamePlayers on both ways. A restored deal finishes
 * later, in a routine that waits for the table to change.
 */
using System.Collections;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Managers;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Persistence;
using RummyNine.Protocol.Rooms.Records;

namespace RummyNine.Game.Match;

// The whole table as one record: the master writes it down for a client that came back to its seat, and that
// client rebuilds its own table from it, seats included, so a scene that never saw this match can take it up.
public sealed partial class MatchManager
{
    /// <summary>The table as this client holds it now.</summary>
    public TableSnapshotRecord CaptureTable()
    {
        var container = tableCardsGroupHandler.Current;
        // Math.Clamp throws when its upper bound is below the lower, so an empty seat list gives
        // index 0 without calling it. The clock is the current seat's remaining time, not below 0,
        // or a full turn's time when no seat is on turn.
        var record = new TableSnapshotRecord
        {
            Status = (int)gameStatus,
            MatchNumber = matchData.matchNumber,
            TurnIndex = inGamePlayers.Count == 0 ? 0 : Math.Clamp(matchData.TurnIndex, 0, inGamePlayers.Count - 1),
            CuttingPlayerIndex = inGamePlayers.Count == 0 ? 0 : Math.Clamp(matchData.cuttingPlayerIndex, 0, inGamePlayers.Count - 1),
            TurnSecondsLeft = CurrentPlayerOrNull is { isMyTurn: true } current ? Math.Max(0, current.timer) : matchData.turnTime,
            Seats = inGamePlayers.Select(CaptureSeat).ToList(),
            Stock = shuffledCards.Cards.Select(RecordMapping.ToWire).ToList(),
            Discard = discardedCards.Cards.Select(RecordMapping.ToWire).ToList(),
            SequenceIndex = container.sequenceIndex,
            SetIndex = container.setIndex,
            LastMove = lastMove.playerName is null && lastMove.cards.Count == 0 ? null : (LastMoveRecord)RecordMapping.ToWire(lastMove)!,
            CutPanelOpen = cuttingPanel?.IsOpen ?? false,
            CutStep = Math.Clamp(cuttingPanel?.taskNo ?? 0, 0, 3),
        };
        // Inactive groups are left out, so the slot is written with each group: active slots 0 and
        // 3 give two records that still go back to places 0 and 3.
        for (var slot = 0; slot < container.groups.Count; slot++)
        {
            var group = container.groups[slot];
            if (!group.isActive) continue;
            var g = new GroupSnapshotRecord
            {
                Slot = slot,
                Kind = (GroupKindRecord)(int)group.type,
                Rows = group.rows.ToArray(),
                RowsJoker = group.rowsJoker.ToArray(),
                LastFreeJokerIndex = group.lastFreeJokerIndex,
            };
            var cells = group.Cells;
            for (var c = 0; c < cells.Count; c++)
            {
                // Cells and Cards grow together, entry k of one belonging to entry k of the other.
                // A group filled only at cells 2 and 3 gives Cells 2, 3 and two cards.
                if (cells[c].card is not { } card) continue;
                g.Cells.Add(c);
                g.Cards.Add(RecordMapping.ToWire(card));
            }
            record.Groups.Add(g);
        }
        return record;
    }

    /// <summary>
    /// The scores, rejoin infos and hand go into new lists, so adding to or removing from the
    /// seat's own lists later leaves the record as it was. A seat without a hand list is written
    /// with an empty one.
    /// </summary>
    private static SeatSnapshotRecord CaptureSeat(PlayerController p) => new()
    {
        Id = p.ID,
        Name = p.playerName,
        AvatarIndex = Math.Max(0, p.avatarIndex),
        Level = Math.Max(0, p.playerLevel),
        IsBot = p.isBot,
        Left = p.isPlayerLeft,
        Disconnected = p.isDisconnected,
        TurnsPlayedForIt = p.turnsPlayedForIt,
        Score = p.accumulatedScore,
        MatchesScore = p.matchesScore.ToList(),
        RejoinInfos = p.rejoinInfos.Select(r => (RejoinInfoRecord)RecordMapping.ToWire(r)!).ToList(),
        Hand = (p.inHandCards ?? new List<Card>()).Select(RecordMapping.ToWire).ToList(),
        MeldedCount = p.meldedCount,
        TurnsCount = p.turnsCount,
        PerfectHand = p.isPerfectHand,
        CardsTakenThisTurn = p.CardsTakenThisTurn,
    };

    /// <summary>Raised after the table was rebuilt from a snapshot (the local seat's turns played for it).</summary>
    public event Action<int>? TableRestored;

    /// <summary>
    /// Rebuilds this client's whole table from a snapshot: seats around the local player, hands, piles, groups,
    /// scores, the turn and its clock, and the cut or deal under way. Nothing is sent.
    /// </summary>
    public void RestoreTable(TableSnapshotRecord t, int localId, bool isMaster)
    {
        StopMatchRoutines();
        ForgetHandCards();
        Popups.Hide();
        cuttingPanel?.Close();
        distributionCards.Show(false);
        Sounds.Stop(MatchSoundNames.DealingCards);
        var status = (GameConstants.GameStatus)t.Status;
        var n = t.Seats.Count;
        // With fewer than two seats the restore ends here: routines are stopped and the selection
        // is empty, but seats, piles and status stay as they were and TableRestored is not raised.
        if (n < 2) return;
        matchData.numberOfPlayer = n;
        matchData.matchNumber = t.MatchNumber;
        matchData.TurnIndex = t.TurnIndex;
        matchData.cuttingPlayerIndex = t.CuttingPlayerIndex;
        tableCardsGroupHandler.SetGroupsContainer(n);

        // The old cards go while each seat is still what it was (the local hand's views, a computer's controller).
        foreach (var seat in players)
        {
            seat.ClearCards();
            seat.isMyTurn = false;
        }
        // An id that no seat carries makes the record's first seat the local one.
        var mine = Math.Max(0, t.Seats.FindIndex(s => s.Id == localId));
        var order = new List<PlayerController>(n);
        for (var p = 0; p < n; p++)
        {
            // Turns the seats so that the local player gets place 0. With 4 seats and mine = 2,
            // record seats 0, 1, 2, 3 go to places 2, 3, 0, 1, while order keeps the record's own
            // sequence for the turn index.
            var seat = GetPlayer((p - mine + n) % n);
            seat.GameObject.SetActive(true);
            RestoreSeat(seat, t.Seats[p], p == mine, isMaster);
            order.Add(seat);
        }
        for (var i = 0; i < 6; i++)
            if (!order.Contains(players[i])) players[i].GameObject.SetActive(false);
        inGamePlayers = order;
        myPlayer = order[mine];

        shuffledCards.ClearCards();
        foreach (var c in t.Stock) shuffledCards.Cards.Add(RecordMapping.FromWire(c));
        shuffledCards.ManageCardsPile(true, true);
        // The stock is hidden only during a deal that has left no cards in it yet; an empty stock
        // in any other status stays shown.
        shuffledCards.GameObject.SetActive(status != GameConstants.GameStatus.DealingCards || t.Stock.Count > 0);
        discardedCards.ClearCards();
        foreach (var c in t.Discard) discardedCards.Cards.Add(RecordMapping.FromWire(c));
        discardedCards.ManageCardsPile(true, false);
        RestoreGroups(t);
        lastMove = t.LastMove is { } move ? (LastMove)RecordMapping.FromWire(move)! : new LastMove();
        CardsInTransit = 0;
        // The record carries no stall counts, so renewals and turns without a move are counted
        // from a fresh watch.
        ResetStallWatch();
        turnSettings.Reset();
        turnSettings.isMyTurn = false;
        // Must be cleared before the deal is followed below, since a true left from an earlier
        // deal would end that wait at once.
        dealOvertaken = false;
        decks = Array.Empty<Deck>();
        currentDeck = 0;
        GameStatus = status;
        isGameStarted = true;

        var current = inGamePlayers[Math.Clamp(t.TurnIndex, 0, n - 1)];
        // Runs after the seats, piles and turn settings are in place, because the resumed turn
        // writes over the values reset above. A turn whose seat has left is not resumed.
        switch (status)
        {
            case GameConstants.GameStatus.Inprogress when !current.isPlayerLeft:
                ResumeTurn(current, t);
                break;
            case GameConstants.GameStatus.CuttingCards:
                ResumeCut(t);
                break;
            case GameConstants.GameStatus.DealingCards:
                StartRoutine(FollowDealAfterRestore());
                break;
        }
        TableRestored?.Invoke(myPlayer.turnsPlayedForIt);
    }

    private void RestoreSeat(PlayerController seat, SeatSnapshotRecord s, bool isMine, bool isMaster)
    {
        seat.ID = s.Id;
        seat.isMine = isMine;
        seat.isMaster = isMaster;
        seat.isBot = s.IsBot;
        seat.SetupBot();
        seat.SetName(s.Name ?? "");
        seat.SetAvatar(s.AvatarIndex);
        seat.SetPlayerLevel(s.Level);
        seat.rank = 0;
        seat.accumulatedScore = s.Score;
        seat.matchesScore = s.MatchesScore.ToList();
        seat.rejoinInfos = s.RejoinInfos.Select(r => (RejoinInfo)RecordMapping.FromWire(r)!).ToList();
        seat.meldedCount = s.MeldedCount;
        seat.turnsCount = s.TurnsCount;
        seat.isPerfectHand = s.PerfectHand;
        // The seat counts as present while its hand is filled; the record's own value follows once
        // the cards are in.
        seat.isPlayerLeft = false;
        seat.ResetTimerDisplay();
        seat.EndTurn(seat.ID);
        seat.SetScore(s.Score);
        foreach (var c in s.Hand) seat.AddCardInHand(true, RecordMapping.FromWire(c), false, true, true, seat.ID);
        seat.SetCardsCount(-1);
        if (isMine) EnableHand(seat);
        seat.isPlayerLeft = s.Left;
        seat.turnsPlayedForIt = s.TurnsPlayedForIt;
        seat.isDisconnected = s.Disconnected;
        if (s.Left) seat.SetPlayerLeft(false);
        else seat.ShowDisconnected(s.Disconnected);
        // Written once more as the last step, so the record's count stands whatever the calls
        // since the first writing did to it.
        seat.turnsPlayedForIt = s.TurnsPlayedForIt;
    }

    /// <summary>
    /// Works on the views that exist at the time of the call, so it is called again after a
    /// followed deal for cards that came in since the restore.
    /// </summary>
    private void EnableHand(PlayerController seat)
    {
        foreach (var view in HandCards.Views)
        {
            view.GameObject.SetActive(true);
            view.isDragable = true;
        }
        seat.EnableCards(true, null);
    }

    private void RestoreGroups(TableSnapshotRecord t)
    {
        tableCardsGroupHandler.CleanData(true);
        var container = tableCardsGroupHandler.Current;
        foreach (var g in t.Groups)
        {
            // A slot this table has no group for is skipped whole, as is a single cell past the
            // group's end below.
            if (tableCardsGroupHandler.GetGroup(g.Slot) is not { } group) continue;
            group.type = (CardsGroupHandler.Type)(int)g.Kind;
            var cells = group.Cells;
            for (var k = 0; k < g.Cells.Count; k++)
            {
                if (g.Cells[k] >= cells.Count) continue;
                var card = RecordMapping.FromWire(g.Cards[k]);
                card.isGropuMember = true;
                cells[g.Cells[k]].card = card;
            }
            // Both row arrays must have exactly three entries; any other length is replaced by
            // three zeros or three falses, so code indexing the rows stays in range.
            group.rows = g.Rows.Length == 3 ? g.Rows.ToArray() : new int[3];
            group.rowsJoker = g.RowsJoker.Length == 3 ? g.RowsJoker.ToArray() : new bool[3];
            group.lastFreeJokerIndex = g.LastFreeJokerIndex;
            group.isActive = true;
            // Drawn only now, when the cells, rows and active mark are all set.
            group.RefreshDisplay();
        }
        container.sequenceIndex = t.SequenceIndex;
        // The set index does not go below the container's set offset: with an offset of 4, a
        // recorded 0 becomes 4 and a recorded 6 stays 6.
        container.setIndex = Math.Max(t.SetIndex, container.setOffset);
        container.UpdateActiveGroups();
    }

    /// <summary>The seat whose turn it is goes on with its clock where the master's stood.</summary>
    private void ResumeTurn(PlayerController current, TableSnapshotRecord t)
    {
        // The position in inGamePlayers is also the position in the record's seats, as
        // RestoreTable filled the list in that order.
        var s = t.Seats[inGamePlayers.IndexOf(current)];
        current.TakeTurn(current.ID);
        // Taking the turn counts a new one: the master's counts stand.
        current.turnsCount = s.TurnsCount;
        current.meldedCount = s.MeldedCount;
        // Set after TakeTurn, so the recorded time and cards taken are what the turn goes on with.
        current.timer = t.TurnSecondsLeft;
        current.CardsTakenThisTurn = s.CardsTakenThisTurn;
        if (ReferenceEquals(current, MyPlayer))
        {
            turnSettings.isMyTurn = true;
            // A take the master already counted stays taken: the turn goes on from the discard.
            turnSettings.grabbedCount = Math.Min(s.CardsTakenThisTurn, turnSettings.grabbingLimit);
        }
        TurnStarted?.Invoke(current);
    }

    /// <summary>The cut goes on: the client that drives it starts it again, or only the deal when it was already cut.</summary>
    private void ResumeCut(TableSnapshotRecord t)
    {
        if (cuttingPanel is not { } panel) return;
        panel.Open();
        // Before step 2, or on a client that does not drive the cut, opening the panel is all that
        // is done.
        if (t.CutStep < 2 || !panel.DrivesCut) return;
        // Stops the panel's routines before the countdown starts, so the two do not run side by
        // side. A recorded step of 3 also goes back to 2 here.
        panel.StopAllRoutines();
        panel.taskNo = 2;
        panel.StartRoutine(panel.StartCountdown(Localize("GameplayMenu.Key31"), 0));
    }

    /// <summary>A deal under way is shown as dealt; the master's remaining deal messages fill in the rest.</summary>
    private IEnumerator FollowDealAfterRestore()
    {
        // Ends when play overtakes the deal or the status moves on; either is heard through
        // TableChanged.
        yield return UntilTable(() => dealOvertaken || gameStatus != GameConstants.GameStatus.DealingCards);
        foreach (var seat in inGamePlayers)
            if (!seat.isPlayerLeft) seat.SetCardsCount(-1);
        EnableHand(MyPlayer);
        discardedCards.ManageCardsPile(true, false);
        shuffledCards.GameObject.SetActive(true);
        shuffledCards.ManageCardsPile(true, true);
        // A status that has already moved on, such as Completed, is kept; only a deal that play
        // overtook is turned into a hand in progress here. DealFinished is raised in both cases.
        if (gameStatus == GameConstants.GameStatus.DealingCards) GameStatus = GameConstants.GameStatus.Inprogress;
        DealFinished?.Invoke();
    }
}
