using RummyNine.Protocol.Rooms.Calls;
using RummyNine.Protocol.Rooms.Records;
using RummyNine.Game.Persistence;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Hand;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Online;
using RummyNine.Rules;

namespace RummyNine.Game.Gameplay.Groups;

/// <summary>
/// One group place on the table: a sequence (a cell per rank position, low ace to high ace) or a set
/// (three rows of three columns). It validates additions, moves jokers inside a sequence, and places
/// cards. Additions are validated only on the acting client; the others place what they receive.
/// <para>Children: 0 is the outline; a sequence's cells are children 1 to 14; a set's cells 0 to 8 are
/// children 7, 8, 9 (base row), 4, 5, 6 and 1, 2, 3.</para>
/// </summary>
public sealed partial class CardsGroupHandler : Behaviour, IGroupCells
{
    public enum Type
    {
        Set = 0,
        Sequence = 1,
    }

    private static readonly int[] SetCellChildren = { 7, 8, 9, 4, 5, 6, 1, 2, 3 };

    public Type type;
    public bool isActive;
    public bool isClickable = true;
    /// <summary>How far outside the group's place a dragged card's centre may be and still be dropped on it.</summary>
    public float capturingDistance = 28f;
    public List<GroupCard>? cards;
    public int[] rows = new int[3];
    public bool[] rowsJoker = new bool[3];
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
        View.Bind<IGroupSlotCalls>(new Calls(this));
    }

    /// <summary>The group slot's remote calls as other clients send them.</summary>
    private sealed class Calls(CardsGroupHandler group) : IGroupSlotCalls
    {
        public void SwitchFreeJoker(int freeJokerIndex, bool recursive) => group.SwitchFreeJoker(freeJokerIndex, true);

        public void AddCardsAnimationBroadcaster(CardListRecord cards, int[]? columns, int playerID, bool recursive) =>
            group.AddCardsAnimationBroadcaster(RecordMapping.FromWire(cards), columns, playerID, true);
    }

    public bool Is(Type t) => type == t;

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
            var list = new List<Card>();
            foreach (var cell in Cells) if (cell.card is not null) list.Add(cell.card);
            return list;
        }
    }

    // ---- effective names ----

    /// <summary>A joker's represented name (followed through jokers), otherwise the card's own name.</summary>
    public static string GetCardName(Card card) => GroupRules.GetCardName(card);

    /// <summary>A joker's represented ace position (followed through jokers), otherwise the card's own.</summary>
    public static bool IsFisrtAce(Card card) => GroupRules.IsFirstAce(card);

    /// <summary>The sequence cell of a card: 0 low ace, 13 high ace, rank - 1 otherwise.</summary>
    public static int SequenceCell(Card card) => GroupRules.SequenceCell(card);

    // ---- the cells as the group rules see them ----

    private GroupRules? additionRules;

    /// <summary>The table's group rules, over this match's meld rules.</summary>
    private GroupRules AdditionRules
    {
        get
        {
            var rules = additionRules ??= new GroupRules(Rules);
            rules.Reset();
            return rules;
        }
    }

    GroupKind IGroupCells.Kind => type == Type.Sequence ? GroupKind.Sequence : GroupKind.Set;

    int IGroupCells.Place => groupIndex;

    Card? IGroupCells.CardIn(int cell) => Cells[cell].card;

    void IGroupCells.Lay(int cell, Card? card)
    {
        var place = Cells[cell];
        place.card = card;
        place.transform.SetActive(card is not null);
    }

    int[] IGroupCells.Rows => rows;

    bool[] IGroupCells.RowsJoker => rowsJoker;

    // ---- additions ----

    /// <summary>Offers hand card views (in order) to this place.</summary>
    public bool AddCards(IReadOnlyList<CardHandler> views)
    {
        var list = new List<Card>();
        foreach (var v in views) if (v.card is not null) list.Add(v.card);
        if (type == Type.Sequence) Rules.EvaluateValues(list);
        return AddCards(list, false, false);
    }

    /// <summary>
    /// Offers the cards to this place by the table's group rules. An accepted addition is left pending in
    /// <see cref="MatchManager.MeldSuccess"/> (clones of the cards, laid when it completes); a joker moved to
    /// make room stays moved and is sent at once, as before the addition.
    /// </summary>
    public bool AddCards(List<Card> newCards, bool switchJoker, bool validateOnly)
    {
        if (!isActive) return false;
        var rules = AdditionRules;
        var accepted = rules.AddCards(this, newCards, switchJoker, validateOnly);
        foreach (var move in rules.JokerMoves) JokerSwitched(move);
        if (!accepted) return false;
        if (validateOnly)
        {
            MatchManager.MeldSuccess = static (_, _) => { };
            return true;
        }
        var laid = rules.Accepted!;
        var clones = laid.Select(c => c.Clone()).ToList();
        if (type == Type.Set)
        {
            var columns = rules.AcceptedColumns!;
            var groupCards = SimpleCards;
            var positions = new List<int>();
            foreach (var added in laid)
            {
                var name = GetCardName(added);
                var at = groupCards.FindIndex(c => GetCardName(c) == name);
                if (at >= 0) positions.Add(at);
            }
            RecordLastMove(groupCards, positions);
            MatchManager.MeldSuccess = (animate, player) => CompleteAddition(clones, columns, animate, player);
            return true;
        }
        var whole = rules.CheckedSequence;
        var first = rules.AcceptedAtEnd ? whole.Count - laid.Count : 0;
        RecordLastMove(whole, Enumerable.Range(first, laid.Count).ToList());
        MatchManager.MeldSuccess = (animate, player) => CompleteAddition(clones, null, animate, player);
        return true;
    }

    /// <summary>The index of the joker at one end that may be exchanged to the other end, or -1.</summary>
    public int GetFreeJokerIndex(List<Card> cardsSeq)
    {
        var result = type == Type.Sequence ? GroupRules.GetFreeJokerIndex(cardsSeq) : -1;
        LogManager.Log($"Free Joker Index: {result}", !isLogsActive);
        return result;
    }

    /// <summary>Moves the free joker at <paramref name="freeJokerindex"/> to the other end of the sequence.</summary>
    public void SwitchFreeJoker(int freeJokerindex, bool recursive)
    {
        LogManager.Log($"SwitchFreeJoker: {freeJokerindex}", !isLogsActive);
        if (freeJokerindex == -1) return;
        if (!recursive) View.Send(nameof(IGroupSlotCalls.SwitchFreeJoker), NetworkTargets.Others, freeJokerindex, true);
        var rules = AdditionRules;
        rules.SwitchFreeJoker(this, freeJokerindex);
        foreach (var move in rules.JokerMoves) lastFreeJokerIndex = move.FreeIndexAfter;
        DisplayChanged?.Invoke(this);
    }

    /// <summary>A joker the rules moved while checking an offer: the other clients move it too.</summary>
    private void JokerSwitched(JokerMove move)
    {
        View.Send(nameof(IGroupSlotCalls.SwitchFreeJoker), NetworkTargets.Others, move.Index, true);
        lastFreeJokerIndex = move.FreeIndexAfter;
        DisplayChanged?.Invoke(this);
    }

    // ---- placing ----

    private void RecordLastMove(IReadOnlyList<Card> groupCards, List<int> positions)
    {
        var m = Match;
        var mover = m.CurrentPlayerOrNull;
        m.lastMove.Set(mover?.playerName, Localize("GameplayMenu.Key3"), groupCards, positions);
        m.BroadcastLastMove();
    }

    private void CompleteAddition(List<Card> clones, int[]? columns, bool animate, PlayerController player)
    {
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

    public void AddCardsBroadCaster(List<Card> newCards, int[]? indeces, bool recursive)
    {
        for (var i = 0; i < newCards.Count; i++)
            AddCard(newCards[i], indeces is not null && i < indeces.Length ? indeces[i] : -1);
    }

    /// <summary>Places one card: a sequence by its rank, a set in the next row of its column.</summary>
    public void AddCard(Card card, int column)
    {
        isActive = true;
        var cell = AdditionRules.Place(this, card, column);
        if (cell < 0)
        {
            LogManager.LogError($"{Name}: no cell for {card}", !isLogsActive);
            return;
        }
        DisplayChanged?.Invoke(this);
    }

    public void Clear(bool recursive)
    {
        if (cards is not null) foreach (var cell in cards) cell.card = null;
        foreach (var child in GameObject.Children) child.SetActive(false);
        rows = new int[3];
        rowsJoker = new bool[3];
        isActive = false;
        cards = null;
        lastFreeJokerIndex = -1;
        DisplayChanged?.Invoke(this);
    }

    public void RefreshDisplay()
    {
        foreach (var cell in Cells) cell.transform.SetActive(cell.card is not null);
        DisplayChanged?.Invoke(this);
    }

    public void Highlight(bool highlight) => outline?.SetActive(highlight);

    /// <summary>A dragged card is near enough to offer this place as its target (distance between centres).</summary>
    /// <summary>
    /// A dragged card is over the group anywhere on its place, both ends included, or just beside it. (A circle around
    /// the middle missed a long group's ends and reached into the neighbouring groups.)
    /// </summary>
    public bool IsWithinCapture(Vector2 worldPoint) => DistanceTo(worldPoint) <= capturingDistance;

    /// <summary>How far a point is from the group's place (0 on it).</summary>
    public float DistanceTo(Vector2 worldPoint)
    {
        var r = Rect.WorldRect;
        var dx = Math.Max(Math.Max(r.X - worldPoint.X, 0), worldPoint.X - (r.X + r.Width));
        var dy = Math.Max(Math.Max(r.Y - worldPoint.Y, 0), worldPoint.Y - (r.Y + r.Height));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Whether the group would take these cards, tried on copies so nothing on the table changes.</summary>
    public bool WouldAccept(IEnumerable<Card> cards)
    {
        var copies = cards.Select(c => c.Clone()).ToList();
        if (type == Type.Sequence) Rules.EvaluateValues(copies);
        var accepted = AddCards(copies, false, true);
        // A check leaves no addition waiting to be completed.
        MatchManager.MeldSuccess = null;
        return accepted;
    }

    private static string Localize(string key) => LocalizationManager.Localize(key);
}
