/*
 * Measures world rectangles in a running scene to prove that messages and buttons do not hide what
 * the player needs to see. Each test deals a hand, brings up the state in question, such as raised
 * cards, a notice or a disconnected tag, and then compares rectangles. Objects are partly found by
 * their path in the scene, so renaming or moving one of them there breaks these tests as well.
 */
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Tests.Support;

namespace RummyNine.Game.Tests.Screens;

/// <summary>What must stay in sight at the table: the hint line over raised cards, the piles under a notice.</summary>
public sealed class TableOverlapTests
{
    [Fact]
    public void Raised_cards_and_their_badges_stay_below_the_hint_line_and_a_notice_covers_neither_pile()
    {
        using var t = new MatchTestTable(3);
        t.StartAndDeal();
        t.GiveTurnToMe();
        // Takes from the stock, which moves the turn on before two cards are raised.
        t.TouchTake(false);
        var views = t.Hand.Views;
        views[0].OnClickCardButton();
        views[4].OnClickCardButton();
        t.Settle();
        var hint = t.Scene.Root.GetComponentInChildren<TurnNotice>(true)!;
        Assert.True(hint.back.GameObject.ActiveInHierarchy, "the hint line shows");
        var line = hint.back.Rect.WorldRect;
        // Y grows downwards, so below the line means a Y at or past its bottom: a line at 500 with
        // height 30 asks for 530 or more. The badge is checked apart from its card because its
        // rectangle can reach beyond the face.
        foreach (var v in new[] { views[0], views[4] })
        {
            var face = v.GameObject.Find("Face")!.Rect.WorldRect;
            var badge = v.GameObject.Find("Face/SelectedCount")!.Rect.WorldRect;
            Assert.True(face.Y >= line.Y + line.Height, $"the raised card's top {face.Y} is below the line's bottom {line.Y + line.Height}");
            Assert.True(badge.Y >= line.Y + line.Height, $"the badge's top {badge.Y} is below the line's bottom {line.Y + line.Height}");
        }

        var notice = t.Scene.GetInstance<PopupsManager>()!.Notice;
        notice.Show("Invalid Move!", "Select at least 3 cards to lay a new group.");
        var area = notice.GameObject.Rect.WorldRect;
        // The hint line is in the list with the two piles, so the notice has to leave all three
        // clear.
        foreach (var pile in new[] { t.Match.shuffledCards.Rect.WorldRect, t.Match.discardedCards.Rect.WorldRect, line })
            Assert.False(area.Overlaps(pile), $"the notice {area} covers {pile}");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void A_seat_s_disconnected_tag_stays_on_the_seat_clear_of_the_groups_and_the_corner_buttons(int seats)
    {
        using var t = new MatchTestTable(seats);
        t.StartAndDeal();
        var places = t.Groups.Current.groups.Select(g => g.Rect.WorldRect).ToList();
        var corner = t.Scene.Root.Find("Canvas/Table/RankingsButton")!.Rect.WorldRect;
        // Seat 0 is left out: a table of two checks seat 1 alone, a table of six checks seats 1 to
        // 5.
        for (var i = 1; i < seats; i++)
        {
            var seat = t.Seat(i);
            seat.ShowDisconnected(true);
            t.Settle();
            // The view is matched by the very seat object it shows, and Single fails if no view or
            // more than one belongs to it.
            var view = t.Scene.Root.GetComponentsInChildren<RummyNine.Game.Gameplay.Views.SeatView>(true).Single(v => ReferenceEquals(v.seat, seat));
            Assert.True(view.message.ActiveInHierarchy);
            var tag = view.message.Rect.WorldRect;
            Assert.All(places, p => Assert.False(tag.Overlaps(p), $"seat {i}'s tag {tag} covers the group place {p}"));
            Assert.False(tag.Overlaps(corner), $"seat {i}'s tag {tag} is under the corner buttons");
            // The tag is hidden again so that the next seat is measured with its own tag alone.
            seat.ShowDisconnected(false);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void The_corner_buttons_the_chat_and_the_emoji_button_cover_no_seat(int seats)
    {
        using var t = new MatchTestTable(seats);
        t.StartAndDeal();
        var buttons = new[] { "LeaveButton", "ShowButton", "RankingsButton", "ChatButton", "EmojiPanel/EmojiButton" }
            .Select(n => t.Scene.Root.Find("Canvas/Table/" + n)!.Rect.WorldRect).ToList();
        var seatRects = t.Scene.Root.GetComponentsInChildren<RummyNine.Game.Gameplay.Views.SeatView>(true)
            .Where(v => v.GameObject.ActiveInHierarchy).Select(v => v.GameObject.Rect.WorldRect).ToList();
        // Only active views are measured, so the count makes sure that no seat was skipped for
        // being hidden.
        Assert.Equal(seats, seatRects.Count);
        foreach (var b in buttons)
            Assert.All(seatRects, r => Assert.False(b.Overlaps(r), $"the button {b} covers the seat {r}"));
    }
}
