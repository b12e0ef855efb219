using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Gameplay.Hand;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;

namespace RummyNine.Game.Online;

/// <summary>
/// Plays the local human seat through the player's own controls, for tools and tests that run online
/// tables without people: on its turn it touches the stock, lays the first three cards that make a
/// group or else adds a card to a group on the table, and discards its highest card. Every move goes out as the human's ordinary messages.
/// </summary>
public sealed class HumanSeatAutopilot : Behaviour
{
    /// <summary>Game seconds between two moves of a turn.</summary>
    public float stepSeconds = 0.4f;

    private float wait;
    private int turnSeen = -1;
    private bool meldTried;

    protected override void Update()
    {
        if (!MatchManager.HasInstance) return;
        var m = MatchManager.Instance;
        if (m.GameStatus != GameConstants.GameStatus.Inprogress || m.InGamePlayers.Count == 0) return;
        var me = m.MyPlayer;
        if (!m.turnSettings.isMyTurn || !ReferenceEquals(m.CurrentPlayerOrNull, me) || !me.isMine) return;
        if (m.CardsInTransit > 0 || (m.Flights is TimedCardFlights { InFlight: > 0 })) return;
        if (turnSeen != me.turnsCount + m.matchData.matchNumber * 1000)
        {
            turnSeen = me.turnsCount + m.matchData.matchNumber * 1000;
            meldTried = false;
            wait = stepSeconds;
        }
        wait -= Time.DeltaTime;
        if (wait > 0) return;
        wait = stepSeconds;
        var turn = m.turnSettings;
        if (turn.grabbedCount == 0)
        {
            m.shuffledCards.OnPointerDown();
            m.shuffledCards.OnClick();
            return;
        }
        if (!meldTried)
        {
            meldTried = true;
            TryMeld(m);
            return;
        }
        if (turn.discardedCount == 0) Discard(m);
    }

    private static void TryMeld(MatchManager m)
    {
        var views = m.HandCards.Views.Where(v => v.card is not null).ToList();
        m.DropSelection();
        if (views.Count > 3 && TryNewGroup(m, views)) return;
        if (views.Count < 2) return;
        foreach (var group in m.tableCardsGroupHandler.Current.groups.Where(g => g.isActive).ToList())
            foreach (var view in views)
                if (Accepts(group, view.card!) && m.DropCardOnGroup(view, group)) return;
    }

    private static bool TryNewGroup(MatchManager m, List<CardHandler> views)
    {
        for (var a = 0; a < views.Count; a++)
            for (var b = a + 1; b < views.Count; b++)
                for (var c = b + 1; c < views.Count; c++)
                {
                    var trial = new[] { views[a], views[b], views[c] }.Select(v => Copy(v.card!)).ToList();
                    if (!m.Rules.TryMeld(trial).IsMeld) continue;
                    views[a].OnClickCardButton();
                    views[b].OnClickCardButton();
                    views[c].OnClickCardButton();
                    m.Meld();
                    m.DropSelection();
                    return true;
                }
        return false;
    }

    private static void Discard(MatchManager m)
    {
        m.DropSelection();
        var view = m.HandCards.Views.Where(v => v.card is not null).OrderByDescending(v => v.card!.value).FirstOrDefault();
        if (view is null) return;
        view.OnClickCardButton();
        m.Discard(null, true);
    }

    private static bool Accepts(CardsGroupHandler group, Card card)
    {
        var accepted = group.AddCards(new List<Card> { Copy(card) }, false, true);
        MatchManager.MeldSuccess = null;
        return accepted;
    }

    private static Card Copy(Card c) => new(c.name, c.suit, c.value) { FirstAce = c.FirstAce };
}
