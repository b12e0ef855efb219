using System.Collections;
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Match;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Chat;

/// <summary>
/// The emoji over one seat: it pops up and pulses a few times, then goes. On the player's own seat it grows to full
/// size and pulses down to 0.8; on another seat it grows to 1.2 and pulses down to full size. A new one replaces it.
/// </summary>
public sealed class SeatEmojiView : Behaviour
{
    public PlayerController seat = null!;
    public Image image = null!;
    private Routine? running;

    /// <summary>The set and emoji shown last (tests read them).</summary>
    public (int Set, int Emoji)? Shown { get; private set; }

    public void Show(int set, int emoji)
    {
        if (running is { IsDone: false }) StopRoutine(running);
        image.GameObject.Rect.KillTweens();
        var sets = SpritesManager.HasInstance ? SpritesManager.Instance.EmojiSprites : null;
        if (sets is not null && set < sets.Count && emoji >= 0 && emoji < sets[set].Count) image.Sprite = sets[set][emoji];
        Shown = (set, emoji);
        image.GameObject.SetActive(true);
        image.GameObject.Rect.LocalScale = Vector2.Zero;
        running = StartRoutine(Animate(seat.isMine));
    }

    public void Hide()
    {
        if (running is { IsDone: false }) StopRoutine(running);
        image.GameObject.Rect.KillTweens();
        image.GameObject.SetActive(false);
        Shown = null;
    }

    private IEnumerator Animate(bool mine)
    {
        var rect = image.GameObject.Rect;
        var top = mine ? 1f : 1.2f;
        var low = mine ? 0.8f : 1f;
        if (mine) yield return new WaitForSeconds(0.1f);
        var grow = rect.TweenScale(new Vector2(top), 0.5f).SetEase(Ease.OutBack);
        yield return new WaitUntil(() => grow.IsDone);
        for (var i = 0; i < 6; i++)
        {
            var pulse = rect.TweenScale(new Vector2(i % 2 == 0 ? low : top), 0.5f);
            yield return new WaitUntil(() => pulse.IsDone);
        }
        image.GameObject.SetActive(false);
        Shown = null;
    }

    public static SeatEmojiView Decorate(PlayerController seat)
    {
        var o = seat.GameObject;
        var view = o.AddComponent<SeatEmojiView>();
        view.seat = seat;
        var size = o.Rect.Size;
        var holder = Ui.Centered(o, "Emoji", new Vector2(size.X / 2, seat.widgetIndex == 0 ? -40 : size.Y / 2), new Vector2(80, 80));
        view.image = Ui.Image(holder, null);
        holder.SetActive(false);
        return view;
    }
}
