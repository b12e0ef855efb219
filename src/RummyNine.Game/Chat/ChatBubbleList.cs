using System.Globalization;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Chat;

/// <summary>
/// The scrolling list of speech bubbles: the player's own on one side, the others' on the other, each with the
/// sender's avatar, name and clock time. A bubble's text reads only sticker tags: any other tag another player typed is
/// shown as typed.
/// </summary>
public sealed class ChatBubbleList : Behaviour
{
    public const float Width = 560, BubbleWidth = 400, AvatarSize = 44;

    public ScrollList scroll = null!;
    public GameObject content = null!;

    /// <summary>The pictures sticker tags stand for.</summary>
    public SpriteSet? stickers;

    /// <summary>Seconds a new bubble takes to fade in.</summary>
    public float fadeSeconds = 0.25f;

    /// <summary>The clock that stamps each line (the scene's services give the wall clock).</summary>
    public Func<DateTimeOffset>? Now { get; set; }

    private readonly List<ChatLine> lines = new();
    private int built;

    public IReadOnlyList<ChatLine> Lines => lines;

    /// <summary>Adds a line and shows it.</summary>
    public void Add(bool isMine, string name, string text, int avatarIndex)
    {
        AddWithoutRefresh(isMine, name, text, avatarIndex);
        Refresh();
    }

    public void AddWithoutRefresh(bool isMine, string name, string text, int avatarIndex)
    {
        var now = Now?.Invoke() ?? Scene.Services.Clock.GetLocalNow();
        lines.Add(new ChatLine(isMine, name, text, avatarIndex, Time.UnscaledTime, now.ToString("hh:mm tt", CultureInfo.InvariantCulture)));
    }

    /// <summary>Builds the bubbles of lines added since the last refresh and scrolls to the newest.</summary>
    public void Refresh()
    {
        for (; built < lines.Count; built++) Bubble(lines[built], built);
        content.GetComponent<LayoutGroup>()?.Rebuild();
        scroll.VerticalNormalizedPosition = 0;
    }

    /// <summary>Builds every bubble again.</summary>
    public void Rebuild()
    {
        foreach (var child in content.Children.ToList()) child.Destroy();
        built = 0;
        Refresh();
    }

    public void Clear(bool rebuild = true)
    {
        lines.Clear();
        if (rebuild) Rebuild();
    }

    private void Bubble(ChatLine line, int number)
    {
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var row = Ui.Node(content, $"Line({number + 1})", new RectF(0, 0, Width, 80));
        var group = row.AddComponent<CanvasGroup>();
        var left = line.IsMine;
        var bubbleX = left ? AvatarSize + 12 : Width - AvatarSize - 12 - BubbleWidth;
        var avatarX = left ? 4 : Width - AvatarSize - 4;
        if (s is not null && line.AvatarIndex >= 0 && line.AvatarIndex < s.GetAvatarCount(false))
            Ui.Image(row, "Avatar", new RectF(avatarX, 4, AvatarSize, AvatarSize), s.GetAvatar(line.AvatarIndex, false));
        var bubble = Ui.Node(row, "Bubble", new RectF(bubbleX, 0, BubbleWidth, 80));
        Ui.Image(bubble, s?.LightPanel, left ? new Color(220, 245, 220) : Color.White, sliced: true);
        var name = Ui.Label(bubble, "Name", new RectF(12, 4, BubbleWidth - 100, 24), line.Name, 18, new Color(30, 60, 120), TextAlignment.Left, true);
        name.RichText = false;
        name.Overflow = TextOverflow.Ellipsis;
        Ui.Label(bubble, "Clock", new RectF(BubbleWidth - 90, 4, 80, 24), line.Clock, 14, new Color(110, 110, 110), TextAlignment.Right);
        var text = Ui.Label(bubble, "Text", new RectF(12, 28, BubbleWidth - 24, 1000), line.Text, 18, new Color(25, 25, 25), TextAlignment.TopLeft);
        text.SpriteTagsOnly = true;
        text.Sprites = stickers;
        text.Wrap = true;
        // The bubble grows with its text.
        var height = MathF.Ceiling(MathF.Max(24, text.TextSize.Y));
        text.Rect.SizeDelta = new System.Numerics.Vector2(BubbleWidth - 24, height);
        bubble.Rect.SizeDelta = new System.Numerics.Vector2(BubbleWidth, height + 38);
        row.Rect.SizeDelta = new System.Numerics.Vector2(Width, MathF.Max(AvatarSize + 8, height + 42));
        group.Alpha = 0;
        group.TweenAlpha(1, fadeSeconds).SetUnscaled();
    }
}
