using RummyNine.Protocol.Rooms.Calls;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Hand;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;

namespace RummyNine.Game.Groups;

/// <summary>
/// One group place on the table: a sequence (a cell per rank position, low ace to high ace) or a set
/// (three rows of three columns). It validates additions, moves jokers inside a sequence, and places
/// cards. Additions are validated only on the acting client; the others place what they receive.
/// <para>Children: 0 is the outline; a sequence's cells are children 1 to 14; a set's cells 0 to 8 are
/// children 7, 8, 9 (base row), 4, 5, 6 and 1, 2, 3.</para>
/// </summary>
public sealed partial class CardsGroupHandler : Behaviour
{
    public enum Type
    {
        Set = 0,
        Sequence = 1,
    }

    /// <summary>
    /// Indexed by column + row * 3: cell 4, the middle of the second row, is child 5.
    /// </summary>
    private static readonly int[] SetCellChildren = { 7, 8, 9, 4, 5, 6, 1, 2, 3 };

    /// <summary>
    /// Must be set before Cells is first read, because the cell list is built for this type and
    /// then kept until Clear.
    /// </summary>
    public Type type;
    /// <summary>
    /// AddCards refuses offers while this is false; AddCard turns it on and Clear turns it off.
    /// </summary>
    public bool isActive;
    public bool isClickable = true;
    public float capturingDistance = 110f;
    /// <summary>
    /// Null until Cells is read and again after Clear, so go through Cells to be sure of a list.
    /// </summary>
    public List<GroupCard>? cards;
    /// <summary>
    /// Counts the used rows in each column of a set, 0 to 3; the count is also the row where the
    /// column's next card goes.
    /// </summary>
    public int[] rows = new int[3];
    /// <summary>
    /// Marks the rows of a set that already hold a joker; CheckSetAddition allows one per row.
    /// </summary>
    public bool[] rowsJoker = new bool[3];
    /// <summary>
    /// Scratch list for the trial sequence: CheckOneSide refills it and IsJokerSwitchBenificial
    /// replaces it, so its content does not last between calls.
    /// </summary>
    public List<Card> tempSequence = new();
    public GameObject? outline;
    public bool isLogsActive = true;

    /// <summary>The position in its container's list of places.</summary>
    public int groupIndex;

    /// <summary>Where the detail view keeps the free joker after a switch (0 front, last index back).</summary>
    public int lastFreeJokerIndex = -1;

    private NetworkView? view;

    /// <summary>Raised when the cells change, so a drawn group can refresh.</summary>
    public event Action<CardsGroupHandler>? DisplayChanged;

    public NetworkView View => view ??= GameObject.GetComponent<NetworkView>() ?? GameObject.AddComponent<NetworkView>();

    private static MatchManager Match => MatchManager.Instance;

    private MeldRules Rules => Match.Rules;

    protected override void Awake()
    {
        outline = GameObject.Children.Count > 0 ? GameObject.Children[0] : null;
        // Received calls run with recursive true; with false each client would send the call on
        // again.
        View.Register(nameof(IGroupSlotCalls.SwitchFreeJoker), a => SwitchFreeJoker(NetworkArgs.Get<int>(a, 0), true));
        View.Register(nameof(IGroupSlotCalls.AddCardsAnimationBroadcaster), a => AddCardsAnimationBroadcaster(
            NetworkArgs.Get<List<Card>>(a, 0), NetworkArgs.Get<int[]?>(a, 1), NetworkArgs.Get<int>(a, 2), true));
    }

    public bool Is(Type t) => type == t;

    /// <summary>
    /// Fourteen for a sequence because the ace has a cell at both ends.
    /// </summary>
    public int CellCount => type == Type.Sequence ? 14 : 9;

    /// <summary>The cells, built on first use from the place's children.</summary>
    public List<GroupCard> Cells
    {
        get
        {
            if (cards is not null) return cards;
            cards = new List<GroupCard>(CellCount);
            for (var i = 0; i < CellCount; i++)
            {
                var child = type == Type.Sequence ? i + 1 : SetCellChildren[i];
                // Where the layout has too few children the missing cell is created, so the list
                // still gets CellCount entries.
                var o = child < GameObject.Children.Count ? GameObject.Children[child] : new GameObject($"Cell{i}", GameObject);
                cards.Add(new GroupCard(o));
            }
            LogManager.Log("Cards: " + cards.Count, !isLogsActive);
            return cards;
        }
    }

    /// <summary>The cards of the occupied cells in cell order (ascending rank for a sequence).</summary>
    public List<Card> SimpleCards
    {
        get
        {
            // A new list over the same Card objects the cells hold: removing an item leaves the
            // cell alone, but changing a card does not. Gaps are dropped, so 5, 6, 7 lie in cells
            // 4, 5, 6 but are items 0, 1, 2 here.
            var list = new List<Card>();
            foreach (var cell in Cells) if (cell.card is not null) list.Add(cell.card);
            return list;
        }
    }

    // ---- effective names ----

    /// <summary>A joker's represented name (followed through jokers), otherwise the card's own name.</summary>
    public static string GetCardName(Card card)
    {
        var c = card;
        // Stops after eight hops, so jokers that refer to each other in a circle cannot hang the
        // loop.
        for (var guard = 0; c.IsJoker && c.jokerInfo is not null && guard < 8; guard++) c = c.jokerInfo;
        return c.name;
    }

    /// <summary>A joker's represented ace position (followed through jokers), otherwise the card's own.</summary>
    public static bool IsFisrtAce(Card card)
    {
        var c = card;
        for (var guard = 0; c.IsJoker && c.jokerInfo is not null && guard < 8; guard++) c = c.jokerInfo;
        return c.FirstAce;
    }

    /// <summary>The sequence cell of a card: 0 low ace, 13 high ace, rank - 1 otherwise.</summary>
    public static int SequenceCell(Card card)
    {
        var name = GetCardName(card);
        // The ace has two cells, so its name alone is not enough; a 7 lands in cell 6.
        if (name == CardNames.Ace) return IsFisrtAce(card) ? 0 : 13;
        return MeldRules.GetOrder(name) - 1;
    }

    // ---- additions ----

    /// <summary>Offers hand card views (in order) to this place.</summary>
    public bool AddCards(IReadOnlyList<CardHandler> views)
    {
        var list = new List<Card>();
        foreach (var v in views) if (v.card is not null) list.Add(v.card);
        if (type == Type.Sequence) Rules.EvaluateValues(list);
        return AddCards(list, false, false);
    }

    public bool AddCards(List<Card> newCards, bool switchJoker, bool validateOnly)
    {
        if (!isActive) return false;
        if (type == Type.Set) return AddSet(newCards, validateOnly);
        if (AddSequence(newCards, switchJoker, validateOnly)) return true;
        // The cards may have been offered from high to low: 6, 5 fails beside 7, 8, 9, but
        // reversed to 5, 6 it fits in front. An accepted reversal stays in the caller's list,
        // while a second refusal turns the order back.
        newCards.Reverse();
        Rules.EvaluateValues(newCards);
        if (AddSequence(newCards, switchJoker, validateOnly)) return true;
        newCards.Reverse();
        return false;
    }

    /// <summary>
    /// Tries the front, then the back, then, with switchJoker, moves a free end joker across and
    /// tries the end it left. An empty group or offer is refused.
    /// </summary>
    public bool AddSequence(List<Card> newCards, bool switchJoker, bool validateOnly)
    {
        var g = SimpleCards;
        if (g.Count == 0 || newCards.Count == 0) return false;
        // Nothing goes before an ace; the name is followed through jokers, so a joker standing for
        // an ace blocks the front too.
        if (GetCardName(g[0]) != CardNames.Ace && CheckOneSide(newCards, g, false, validateOnly)) return true;
        var lastIsAce = GetCardName(g[^1]) == CardNames.Ace;
        if (!lastIsAce)
        {
            var after = CheckOneSide(g, newCards, true, validateOnly);
            if (after || !switchJoker) return after;
        }
        else if (!switchJoker)
        {
            return false;
        }

        // Example: the group is joker as 5, 6, 7 and a 5 is offered. The joker has index 0, and 5,
        // 6, 7 holds without it, so it goes to the back as 8 and the 5 takes the front.
        var freeJoker = GetFreeJokerIndex(g);
        if (freeJoker == -1 || !IsJokerSwitchBenificial(freeJoker, newCards)) return false;
        var wasFirst = freeJoker == 0;
        SwitchFreeJoker(freeJoker, false);
        // Read again because the switch moved the joker to the other end, which the earlier list
        // does not show.
        g = SimpleCards;
        return wasFirst ? CheckOneSide(newCards, g, false, validateOnly) : CheckOneSide(g, newCards, true, validateOnly);
    }

    /// <summary>list1 followed by list2 must be a sequence; is1stPrev: list1 is the group.</summary>
    public bool CheckOneSide(List<Card> list1, List<Card> list2, bool is1stPrev, bool validateOnly)
    {
        tempSequence.Clear();
        if (isLogsActive)
        {
            Rules.PrintList(list1, "******* List1 *******");
            Rules.PrintList(list2, "******* List2 *******");
        }
        // May move a joker from the group's list to the added list, so the lists are joined after
        // this call, and the returned byte is needed to undo it.
        var moved = AdjustPartiallyFreejoker(list1, list2, is1stPrev);
        tempSequence.AddRange(list1);
        tempSequence.AddRange(list2);
        if (!Rules.IsSequence(tempSequence))
        {
            RestorePartialFreeJoker(list1, list2, is1stPrev, moved);
            return false;
        }
        // A trial puts the joker back but still sets a callback that does nothing, because a
        // non-null MeldSuccess is the sign of acceptance.
        if (validateOnly)
        {
            RestorePartialFreeJoker(list1, list2, is1stPrev, moved);
            MatchManager.MeldSuccess = static (_, _) => { };
            return true;
        }

        // A joker that slid is now part of the added list, and of the caller's list too. It is
        // placed again in its new cell, while the real card overwrites its old one.
        var added = is1stPrev ? list2 : list1;
        // Indexes of the added cards in the joined list: two cards behind a group of three give 3
        // and 4, in front of it 0 and 1.
        var positions = is1stPrev
            ? Enumerable.Range(list1.Count, list2.Count).ToList()
            : Enumerable.Range(0, list1.Count).ToList();
        RecordLastMove(tempSequence, positions);
        // Copies are taken now because the callback runs later and placing marks a card as a group
        // member.
        var clones = added.Select(c => c.Clone()).ToList();
        MatchManager.MeldSuccess = (animate, player) => CompleteAddition(clones, null, animate, player);
        return true;
    }

    /// <summary>
    /// When the very card an end joker stands for is laid next to it and the joker cannot go to the other
    /// end (an ace or a joker is there), the real card takes the joker's place and the joker slides on.
    /// </summary>
    public byte AdjustPartiallyFreejoker(List<Card> list1, List<Card> list2, bool is1stPrev)
    {
        var g = is1stPrev ? list1 : list2;
        var n = is1stPrev ? list2 : list1;
        if (g.Count == 0 || n.Count == 0) return GameConstants.NoJokerMoved;
        var first = g[0];
        var last = g[^1];
        byte result = GameConstants.NoJokerMoved;
        if (is1stPrev)
        {
            // The joker must lie at the joined end and the far end must be closed. Example: ace,
            // 2, 3, joker as 4, with a 4 offered. The group's list becomes ace, 2, 3, the added
            // list 4, joker, and the joker now stands for 5.
            if (!last.IsJoker || !(first.IsAce || first.IsJoker)) return result;
            if (ValidateJokerMobility(last, n[0]))
            {
                g.RemoveAt(g.Count - 1);
                n.Add(last);
                ResolveAsSuccessor(last, n[^2]);
                result = GameConstants.LastJokerMoved;
            }
            else if (first.IsJoker && !ReferenceEquals(first, last) && ValidateJokerMobility(first, n[^1]))
            {
                g.RemoveAt(0);
                n.Insert(0, first);
                ResolveAsPredecessor(first, n[1]);
                result = GameConstants.FirstJokerMoved;
            }
        }
        else
        {
            // The mirror case at the front: joker as 9, 10, jack, queen, king, ace with a 9
            // offered makes the added list joker as 8, 9.
            if (!first.IsJoker || !(last.IsAce || last.IsJoker)) return result;
            if (ValidateJokerMobility(first, n[^1]))
            {
                g.RemoveAt(0);
                n.Insert(0, first);
                ResolveAsPredecessor(first, n[1]);
                result = GameConstants.FirstJokerMoved;
            }
            else if (last.IsJoker && !ReferenceEquals(first, last) && ValidateJokerMobility(last, n[0]))
            {
                g.RemoveAt(g.Count - 1);
                n.Add(last);
                ResolveAsSuccessor(last, n[^2]);
                result = GameConstants.LastJokerMoved;
            }
        }
        if (result != GameConstants.NoJokerMoved && isLogsActive)
        {
            Rules.PrintList(list1, "******* List1 *******");
            Rules.PrintList(list2, "******* List2 *******");
        }
        return result;
    }

    /// <summary>Undoes <see cref="AdjustPartiallyFreejoker"/>.</summary>
    public void RestorePartialFreeJoker(List<Card> list1, List<Card> list2, bool is1stPrev, byte jokerAdjustment)
    {
        // Expects the lists as the adjustment left them and the same is1stPrev, which decides
        // which list is the group.
        var g = is1stPrev ? list1 : list2;
        var n = is1stPrev ? list2 : list1;
        if (jokerAdjustment == GameConstants.FirstJokerMoved)
        {
            var joker = n[0];
            n.RemoveAt(0);
            g.Insert(0, joker);
            // The cell holds this same joker object, so returning it to the list is not enough: it
            // must stand for its old rank again. Alone in the group it has no neighbour to take
            // that from.
            if (g.Count > 1) ResolveAsPredecessor(joker, g[1]);
        }
        else if (jokerAdjustment == GameConstants.LastJokerMoved)
        {
            var joker = n[^1];
            n.RemoveAt(n.Count - 1);
            g.Add(joker);
            if (g.Count > 1) ResolveAsSuccessor(joker, g[^2]);
        }
    }

    /// <summary>The joker stands for a card with <paramref name="card"/>'s effective name that is not an ace.</summary>
    public static bool ValidateJokerMobility(Card joker, Card card)
    {
        var represented = joker.jokerInfo;
        if (represented is null) return false;
        var name = GetCardName(represented);
        // Suits are not compared here; CheckOneSide still puts the joined list through IsSequence.
        return name == GetCardName(card) && name != CardNames.Ace;
    }

    /// <summary>
    /// Resolves the joker from a two-card run with its neighbour: after a 7 it stands for an 8.
    /// </summary>
    private void ResolveAsSuccessor(Card joker, Card before) =>
        Rules.SetInfo(joker, new[] { before, joker }, 2, 0, true);

    private void ResolveAsPredecessor(Card joker, Card after) =>
        Rules.SetInfo(joker, new[] { joker, after }, 1, -1, true);

    /// <summary>The index of the joker at one end that may be exchanged to the other end, or -1.</summary>
    public int GetFreeJokerIndex(List<Card> cardsSeq)
    {
        Rules.PrintList(cardsSeq, "Get Free Joker Index");
        var result = -1;
        if (type == Type.Sequence && cardsSeq.Count > 0)
        {
            var firstJ = cardsSeq[0].IsJoker;
            var lastJ = cardsSeq[^1].IsJoker;
            // Exactly one end may be a joker, and with 14 cards no cell is left to move to.
            if (firstJ != lastJ && cardsSeq.Count < 14)
            {
                var other = firstJ ? cardsSeq[^1] : cardsSeq[0];
                // The joker has to go beyond the other end, which an ace closes: joker, 6, 7 gives
                // 0, while ace, 2, joker gives -1.
                if (GetCardName(other) != CardNames.Ace) result = firstJ ? 0 : cardsSeq.Count - 1;
            }
        }
        LogManager.Log($"Free Joker Index: {result}", !isLogsActive);
        return result;
    }

    /// <summary>The added cards fit in the place the free joker occupies.</summary>
    public bool IsJokerSwitchBenificial(int freeJokerindex, List<Card> sequence)
    {
        var result = false;
        if (freeJokerindex != -1)
        {
            var g = SimpleCards;
            tempSequence = g.Where((_, i) => i != freeJokerindex).ToList();
            if (freeJokerindex == 0) foreach (var c in sequence) tempSequence.Insert(0, c);
            else tempSequence.AddRange(sequence);
            result = Rules.IsSequence(tempSequence);
        }
        LogManager.Log($"IsJokerSwitchBenificial: {result}", !isLogsActive);
        return result;
    }

    /// <summary>Moves the free joker at <paramref name="freeJokerindex"/> to the other end of the sequence.</summary>
    public void SwitchFreeJoker(int freeJokerindex, bool recursive)
    {
        LogManager.Log($"SwitchFreeJoker: {freeJokerindex}", !isLogsActive);
        if (freeJokerindex == -1) return;
        // The others receive an index, not a card, so their group must hold the same cards in the
        // same order.
        if (!recursive) View.Send(nameof(IGroupSlotCalls.SwitchFreeJoker), NetworkTargets.Others, freeJokerindex, true);
        var l = SimpleCards;
        if (freeJokerindex < 0 || freeJokerindex >= l.Count) return;
        var joker = l[freeJokerindex];
        // Found before the joker is resolved anew, because its cell follows from the card it
        // stands for.
        var cell = SequenceCell(joker);
        LogManager.Log($"Joker Index: {cell}", !isLogsActive);
        if (cell >= 0 && cell < Cells.Count && ReferenceEquals(Cells[cell].card, joker))
        {
            Cells[cell].card = null;
            Cells[cell].transform.SetActive(false);
        }
        // Example: 5, 6, joker as 7, with index 2. Cell 6 has been emptied, the joker is resolved
        // before the 5 as a 4, and AddCard puts it in cell 3.
        var wasLast = freeJokerindex == l.Count - 1;
        if (wasLast) ResolveAsPredecessor(joker, l[0]);
        else ResolveAsSuccessor(joker, l[^1]);
        AddCard(joker, -1);
        // The number of cards is unchanged, so l.Count - 1 is the joker's index at the back.
        lastFreeJokerIndex = wasLast ? 0 : l.Count - 1;
        DisplayChanged?.Invoke(this);
    }

    // ---- sets ----

    public bool AddSet(List<Card> newCards, bool validateOnly)
    {
        LogManager.Log("-------------------- Adding to set -------------------", !isLogsActive);
        // The first row holds the three cards new ones are compared with; if one is missing the
        // offer is refused.
        var base3 = new List<Card>(3);
        for (var i = 0; i < 3; i++)
        {
            var c = Cells[i].card;
            if (c is null) return false;
            LogManager.Log(c.LogForm, !isLogsActive);
            base3.Add(c);
        }
        var columns = new int[newCards.Count];
        if (!CheckSetAddition(columns, newCards, base3)) return false;
        if (validateOnly)
        {
            MatchManager.MeldSuccess = static (_, _) => { };
            return true;
        }
        var clones = newCards.Select(c => c.Clone()).ToList();
        // The recorded move shows the set before the addition and points, for each new card, at
        // the first card of the same effective name; a card without a match adds no position.
        var groupCards = SimpleCards;
        var positions = new List<int>();
        foreach (var added in newCards)
        {
            var name = GetCardName(added);
            var at = groupCards.FindIndex(c => GetCardName(c) == name);
            if (at >= 0) positions.Add(at);
        }
        RecordLastMove(groupCards, positions);
        MatchManager.MeldSuccess = (animate, player) => CompleteAddition(clones, columns, animate, player);
        return true;
    }

    /// <summary>Checks every added card against a working copy of the column counts and row-joker marks.</summary>
    public bool CheckSetAddition(int[] columns, List<Card> newCards, List<Card> base3Cards)
    {
        // Working on copies leaves the place unchanged on a refusal and lets later cards of the
        // offer see the rows taken by earlier ones.
        var workRows = (int[])rows.Clone();
        var workJokers = (bool[])rowsJoker.Clone();
        LogManager.Log("Checking next cards: ", !isLogsActive);
        for (var i = 0; i < newCards.Count; i++)
        {
            var card = newCards[i];
            var column = SafeValidNext(base3Cards, card, workRows, workJokers);
            if (column == -1) return false;
            // Also keeps the row index used below within 0 to 2.
            if (workRows[column] > 2) return false;
            // A joker takes the column's next row, once per row, and closes the column: with a
            // count of 1 it marks row 1, and the count is set to 2 and then raised to 3.
            if (card.IsJoker)
            {
                if (workJokers[workRows[column]]) return false;
                workJokers[workRows[column]] = true;
                workRows[column] = 2;
            }
            workRows[column]++;
            columns[i] = column;
            LogManager.Log($"Index: {column} || {workRows[column]} || {card.IsJoker}", !isLogsActive);
        }
        return true;
    }

    // A full column's count (3) would index past the three row marks: a fourth mark, always taken, answers it.
    private int SafeValidNext(List<Card> base3, Card card, int[] workRows, bool[] workJokers)
    {
        var marks = new bool[4];
        Array.Copy(workJokers, marks, 3);
        marks[3] = true;
        return Rules.ValidNextCard(base3, card, workRows, marks);
    }

    // ---- placing ----

    private void RecordLastMove(IReadOnlyList<Card> groupCards, List<int> positions)
    {
        // Runs when an offer is accepted, before its cards are placed; trials do not reach it.
        // Without a current player the name is null.
        var m = Match;
        var mover = m.CurrentPlayerOrNull;
        m.lastMove.Set(mover?.playerName, Localize("GameplayMenu.Key3"), groupCards, positions);
        m.BroadcastLastMove();
    }

    private void CompleteAddition(List<Card> clones, int[]? columns, bool animate, PlayerController player)
    {
        // With animate the cards are placed when the flight lands, and that call does its own
        // sending. Otherwise they are placed here at once, and the other clients still get the
        // flight.
        if (animate)
        {
            AddCardsAnimationBroadcaster(clones, columns, player.ID, false);
            return;
        }
        LogManager.Log(type == Type.Sequence ? "Melding Seq in MeldSuccess()" : "Melding Set in MeldSuccess()", !isLogsActive);
        Match.Sounds.Play(MatchSoundNames.MeldingCard);
        AddCardsBroadCaster(clones, columns, true);
        View.Send(nameof(IGroupSlotCalls.AddCardsAnimationBroadcaster), NetworkTargets.Others, clones, columns, player.ID, true);
        EndTurnWhenHandEmpty(player);
    }

    /// <summary>
    /// A flight may land after the turn has moved on, so the player must still be the current one,
    /// besides having a winning hand.
    /// </summary>
    private static void EndTurnWhenHandEmpty(PlayerController player)
    {
        var m = Match;
        if (m.IsWinner(player.GetCardsinHand()) && ReferenceEquals(m.CurrentPlayerOrNull, player))
        {
            m.Hooks.EnableFastForward?.Invoke(false);
            m.LoadNextTurn(false);
        }
    }

    /// <summary>Flies the cards from the player to this place, then places them.</summary>
    public void AddCardsAnimationBroadcaster(List<Card> newCards, int[]? indeces, int playerID, bool recursive)
    {
        if (!recursive) View.Send(nameof(IGroupSlotCalls.AddCardsAnimationBroadcaster), NetworkTargets.Others, newCards, indeces, playerID, true);
        var m = Match;
        var player = m.GetPlayerByID(playerID);
        var from = player?.collectingPoint ?? Rect.WorldPosition;
        var inFlight = newCards.Count - JokersSentOn(newCards);
        m.BeginTransit(inFlight);
        m.Flights.FlyGroup(newCards, from, Rect.WorldPosition, () =>
        {
            m.EndTransit(inFlight);
            LogManager.Log("Melding in MeldSuccess()", !isLogsActive);
            m.Sounds.Play(MatchSoundNames.MeldingCard);
            AddCardsBroadCaster(newCards, indeces, true);
            if (!recursive && player is not null) EndTurnWhenHandEmpty(player);
        });
    }

    /// <summary>
    /// Cards of an addition that land on the cell of a joker standing for them: that joker slides on along the
    /// sequence and flies with the addition as a clone, but it is on the table until they land (the laid card
    /// then takes its cell), so it is not a card in flight.
    /// </summary>
    private int JokersSentOn(List<Card> newCards)
    {
        if (type != Type.Sequence) return 0;
        var cells = Cells;
        var sent = 0;
        foreach (var card in newCards)
        {
            if (card.IsJoker) continue;
            var cell = SequenceCell(card);
            if (cell >= 0 && cell < cells.Count && cells[cell].card is { IsJoker: true }) sent++;
        }
        return sent;
    }

    /// <summary>
    /// Places the cards on this client and sends nothing. A missing column is passed as -1, which
    /// AddCard ignores for a sequence and takes as column 0 for a set.
    /// </summary>
    public void AddCardsBroadCaster(List<Card> newCards, int[]? indeces, bool recursive)
    {
        for (var i = 0; i < newCards.Count; i++)
            AddCard(newCards[i], indeces is not null && i < indeces.Length ? indeces[i] : -1);
    }

    /// <summary>Places one card: a sequence by its rank, a set in the next row of its column.</summary>
    public void AddCard(Card card, int column)
    {
        isActive = true;
        var cells = Cells;
        int cell;
        if (type == Type.Sequence)
        {
            cell = SequenceCell(card);
            LogManager.Log($"Card Order: {cell}", !isLogsActive);
        }
        else
        {
            if (column < 0 || column > 2) column = 0;
            // The count before the addition is the next free row: column 1 with one card gives row
            // 1 and cell 1 + 1 * 3 = 4. A joker placed there also marks row 1 and brings the count
            // to 3.
            var row = rows[column];
            if (card.IsJoker)
            {
                if (row < 3) rowsJoker[row] = true;
                rows[column] = 2;
            }
            rows[column]++;
            cell = column + row * 3;
        }
        // A full column gives row 3 and so a cell of 9 or more, which is logged and not placed.
        if (cell < 0 || cell >= cells.Count)
        {
            LogManager.LogError($"{Name}: no cell {cell} for {card}", !isLogsActive);
            return;
        }
        card.isGropuMember = true;
        cells[cell].card = card;
        cells[cell].transform.SetActive(true);
        DisplayChanged?.Invoke(this);
    }

    public void Clear(bool recursive)
    {
        // Reads the field, not Cells, so clearing an unused place does not build its cells.
        if (cards is not null) foreach (var cell in cards) cell.card = null;
        foreach (var child in GameObject.Children) child.SetActive(false);
        rows = new int[3];
        rowsJoker = new bool[3];
        isActive = false;
        // Makes the next read of Cells build the list afresh for the type set by then.
        cards = null;
        lastFreeJokerIndex = -1;
        DisplayChanged?.Invoke(this);
    }

    /// <summary>
    /// Needed after a cell's card was changed directly, since AddCard shows just the cell it fills.
    /// </summary>
    public void RefreshDisplay()
    {
        foreach (var cell in Cells) cell.transform.SetActive(cell.card is not null);
        DisplayChanged?.Invoke(this);
    }

    /// <summary>
    /// Does nothing on a place that had no children in Awake.
    /// </summary>
    public void Highlight(bool highlight) => outline?.SetActive(highlight);

    /// <summary>A dragged card is near enough to offer this place as its target (distance between centres).</summary>
    public bool IsWithinCapture(Vector2 worldPoint) => Vector2.Distance(worldPoint, Rect.WorldRect.Center) <= capturingDistance;

    private static string Localize(string key) => LocalizationManager.Localize(key);
}
