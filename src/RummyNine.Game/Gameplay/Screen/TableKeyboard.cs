using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Gameplay.Hand;
using RummyNine.Game.Match;

namespace RummyNine.Game.Gameplay.Screen;

/// <summary>
/// The table played from the keyboard, with a visible focus. It only moves the focus and presses what a click or
/// a drag would: a hand card's tap, a pile's tap, a group's tap, the group view's and the cut panel's buttons; the
/// match itself decides, and refuses, as it does for the mouse.
/// <para>Tab and Shift+Tab go round the hand, the stock, the discard pile and each group on the table; Left and
/// Right move within the hand (Home and End to its ends), between the piles or between the groups; Up goes to the
/// piles, Down back to the hand. Space (or Enter on a pile or a group) taps what has the focus: a hand card is
/// selected or put back, a pile gives its top card, a group opens. Shift with Left or Right moves the focused hand
/// card along the hand. T takes from the stock and P from the discard pile wherever the focus is. In an open
/// group J moves its joker (Enter adds, Escape closes, as before). Enter on the hand melds and Delete discards
/// (the table's own keys); while the cut panel waits for this player, Space or Enter presses its button.</para>
/// </summary>
public sealed class TableKeyboard : Behaviour
{
    public enum Zone { Hand, Stock, Discard, Group }

    /// <summary>The frame drawn around what has the focus.</summary>
    public Image? focusFrame;

    public GameplayMenuEventListener? gameplay;

    public Zone zone = Zone.Hand;

    /// <summary>The focused hand card (row order) and group (order of the table's active groups).</summary>
    public int handIndex, groupIndex;

    /// <summary>Whether a key has been used at the table since the focus was last hidden (the mouse hides it).</summary>
    public bool FocusShown { get; private set; }

    private static MatchManager Match => MatchManager.Instance;

    /// <summary>A card was just taken: the focus moves onto it when it is in the hand's row.</summary>
    private bool followTaken;

    /// <summary>
    /// Handles the table's keys for this frame; true when a key was used. Called by the gameplay screen once the
    /// popup, the results and the side panels had their turn.
    /// </summary>
    public bool Handle(EventSystem es)
    {
        if (!MatchManager.HasInstance) return false;
        var m = Match;
        if (es.CurrentPress is not null) FocusShown = false;
        if (m.cuttingPanel is { IsOpen: true } cut)
        {
            if ((es.GetKeyDown(Key.Space) || es.GetKeyDown(Key.Enter)) && cut.startBtnShown && cut.startBtnInteractable)
            {
                cut.OnClickStartButton(true);
                return true;
            }
            return false;
        }
        if (gameplay?.groupView is { IsOpen: true } view)
        {
            if (!es.GetKeyDown(Key.J)) return false;
            var button = view.btns[DetailedCardsMenuEventListener.SwitchJokerButton];
            if (button.IsInteractable()) button.Press();
            return true;
        }
        var shift = es.GetKey(Key.LeftShift) || es.GetKey(Key.RightShift);
        if (es.GetKeyDown(Key.T)) return Tap(m.shuffledCards);
        if (es.GetKeyDown(Key.P)) return Tap(m.discardedCards);
        if (es.GetKeyDown(Key.Tab)) return Show(() => Cycle(m, shift ? -1 : 1));
        if (es.GetKeyDown(Key.Up)) return Show(() => zone = zone == Zone.Hand ? Zone.Stock : zone);
        if (es.GetKeyDown(Key.Down)) return Show(() => zone = Zone.Hand);
        if (es.GetKeyDown(Key.Left)) return Show(() => Step(m, -1, shift));
        if (es.GetKeyDown(Key.Right)) return Show(() => Step(m, 1, shift));
        if (es.GetKeyDown(Key.Home) && zone == Zone.Hand) return Show(() => handIndex = 0);
        if (es.GetKeyDown(Key.End) && zone == Zone.Hand) return Show(() => handIndex = m.HandCards.Views.Count - 1);
        if (es.GetKeyDown(Key.Space) || (es.GetKeyDown(Key.Enter) && zone != Zone.Hand)) return Show(() => Press(m));
        return false;
    }

    private bool Show(Action act)
    {
        act();
        FocusShown = true;
        return true;
    }

    private bool Tap(Piles.CardsPileHandler pile)
    {
        FocusShown = true;
        zone = pile.isDiscardedPile ? Zone.Discard : Zone.Stock;
        var before = Match.turnSettings.grabbedCount;
        pile.OnClick();
        // The focus goes to the card taken, once it has landed in the hand.
        if (Match.turnSettings.grabbedCount > before)
        {
            zone = Zone.Hand;
            followTaken = true;
        }
        return true;
    }

    private void Cycle(MatchManager m, int direction)
    {
        var groups = Groups(m).Count;
        // Hand, stock, discard pile, then each group: one ring.
        var places = 3 + groups;
        var at = zone switch { Zone.Hand => 0, Zone.Stock => 1, Zone.Discard => 2, _ => 3 + Math.Clamp(groupIndex, 0, Math.Max(0, groups - 1)) };
        at = ((at + direction) % places + places) % places;
        (zone, groupIndex) = at switch { 0 => (Zone.Hand, groupIndex), 1 => (Zone.Stock, groupIndex), 2 => (Zone.Discard, groupIndex), _ => (Zone.Group, at - 3) };
    }

    private void Step(MatchManager m, int direction, bool moveCard)
    {
        Focused();
        followTaken = false;
        switch (zone)
        {
            case Zone.Hand:
                var views = m.HandCards.Views;
                if (views.Count == 0) return;
                handIndex = Math.Clamp(handIndex, 0, views.Count - 1);
                var to = Math.Clamp(handIndex + direction, 0, views.Count - 1);
                if (moveCard && to != handIndex) m.HandCards.MoveInRow(views[handIndex], to);
                handIndex = to;
                break;
            case Zone.Stock or Zone.Discard:
                zone = zone == Zone.Stock ? Zone.Discard : Zone.Stock;
                break;
            case Zone.Group:
                var count = Groups(m).Count;
                if (count > 0) groupIndex = ((groupIndex + direction) % count + count) % count;
                break;
        }
    }

    private void Press(MatchManager m)
    {
        Focused();
        switch (zone)
        {
            case Zone.Hand:
                var views = m.HandCards.Views;
                if (handIndex >= 0 && handIndex < views.Count) views[handIndex].OnClickCardButton();
                break;
            case Zone.Stock:
                Tap(m.shuffledCards);
                break;
            case Zone.Discard:
                Tap(m.discardedCards);
                break;
            case Zone.Group:
                var groups = Groups(m);
                if (groupIndex >= 0 && groupIndex < groups.Count)
                    m.tableCardsGroupHandler.OnClickGroupButton(m.tableCardsGroupHandler.IndexOf(groups[groupIndex]));
                break;
        }
    }

    /// <summary>The groups on the table, in the order the keyboard walks them.</summary>
    private static List<CardsGroupHandler> Groups(MatchManager m) => m.tableCardsGroupHandler.GroupsOnTable().ToList();

    /// <summary>What has the focus now, or null (nothing to show).</summary>
    public GameObject? Focused()
    {
        if (!MatchManager.HasInstance) return null;
        var m = Match;
        switch (zone)
        {
            case Zone.Hand:
                var views = m.HandCards.Views;
                if (views.Count == 0) return null;
                if (followTaken && m.turnSettings.NewestCard is { } taken && views.FindIndex(v => ReferenceEquals(v.card, taken)) is >= 0 and var at)
                {
                    handIndex = at;
                    followTaken = false;
                }
                handIndex = Math.Clamp(handIndex, 0, views.Count - 1);
                return views[handIndex].GameObject;
            case Zone.Stock: return m.shuffledCards.GameObject;
            case Zone.Discard: return m.discardedCards.GameObject;
            default:
                var groups = Groups(m);
                if (groups.Count == 0)
                {
                    zone = Zone.Hand;
                    return Focused();
                }
                groupIndex = Math.Clamp(groupIndex, 0, groups.Count - 1);
                return groups[groupIndex].GameObject;
        }
    }

    protected override void LateUpdate()
    {
        if (focusFrame is null) return;
        var frame = focusFrame.GameObject;
        var target = FocusShown && gameplay is { GameObject.ActiveInHierarchy: true } && gameplay.groupView is not { IsOpen: true } ? Focused() : null;
        if (target is not { ActiveInHierarchy: true })
        {
            if (frame.ActiveSelf) frame.SetActive(false);
            return;
        }
        var r = target.Rect.WorldRect;
        var parent = frame.Parent!.Rect.WorldRect;
        var at = new Vector2(r.X - parent.X - 5, r.Y - parent.Y - 5);
        var size = new Vector2(r.Width + 10, r.Height + 10);
        // Placed again only when the target moved, so a still table stays still.
        if (frame.Rect.AnchoredPosition != at || frame.Rect.SizeDelta != size) frame.Rect.Place(Vector2.Zero, at, size, Vector2.Zero);
        if (!frame.ActiveSelf) frame.SetActive(true);
        frame.SetAsLastSibling();
    }
}
