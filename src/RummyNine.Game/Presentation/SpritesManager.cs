using System.Diagnostics;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Game.Cards;
using RummyNine.Game.Presentation.Drawing;

namespace RummyNine.Game.Presentation;

/// <summary>
/// Every picture of the game, painted by code when the scene is built: card faces (hand and table
/// styles) and backs, the players' and computer players' avatars, the two general pictures, and the
/// table's pieces. Headless scenes get one-pixel stand-ins with the same names, so lookups and names
/// (the emoji-set letters) behave the same without spending the painting time.
/// </summary>
public sealed class SpritesManager : Manager<SpritesManager>
{
    /// <summary>Pixels per design unit of the painted pictures (2: sharp up to a 2560-wide window).</summary>
    public const float PixelScale = 2f;

    public bool isLogsActive = true;

    public List<Sprite> avatars = new();
    public List<Sprite> botsAvatars = new();

    /// <summary>0: a seat still waiting for its player; 1: a seat beyond the table's size.</summary>
    public List<Sprite> generalSprites = new();

    /// <summary>Four emoji sets (filled by the emoji subsystem).</summary>
    public List<List<Sprite>> EmojiSprites = new() { new(), new(), new(), new() };

    /// <summary>Faces by face number (suit + rank - 1, joker 52) for the hand and piles, and for table groups.</summary>
    public Sprite[] faces = Array.Empty<Sprite>();
    public Sprite[] tableFaces = Array.Empty<Sprite>();
    public Sprite[] backs = Array.Empty<Sprite>();

    public Sprite Felt { get; private set; } = Sprite.White;
    public Sprite SeatPanel { get; private set; } = Sprite.White;
    public Sprite DarkPanel { get; private set; } = Sprite.White;
    public Sprite LightPanel { get; private set; } = Sprite.White;
    public Sprite Frame { get; private set; } = Sprite.White;
    public Sprite Disc { get; private set; } = Sprite.White;
    public Sprite Ring { get; private set; } = Sprite.White;
    public Sprite StackEdge { get; private set; } = Sprite.White;
    public Sprite GreenButton { get; private set; } = Sprite.White;
    public Sprite BlueButton { get; private set; } = Sprite.White;
    public Sprite RedButton { get; private set; } = Sprite.White;
    public Sprite GreyButton { get; private set; } = Sprite.White;
    public Dictionary<TableArt.Icon, Sprite> Icons { get; } = new();

    /// <summary>Milliseconds the painting took (reported by the profile run).</summary>
    public long PaintMilliseconds { get; private set; }

    public bool IsPainted { get; private set; }

    /// <summary>Paints every picture (or makes the headless stand-ins).</summary>
    public void Build(bool headless)
    {
        var watch = Stopwatch.StartNew();
        var names = new[] { "Ace", "2", "3", "4", "5", "6", "7", "8", "9", "10", "Jack", "Queen", "King" };
        var suits = new[] { Card.Suites.Clubs, Card.Suites.Spades, Card.Suites.Diamonds, Card.Suites.Hearts };
        faces = new Sprite[53];
        tableFaces = new Sprite[53];
        var fullW = (int)(85 * PixelScale);
        var fullH = (int)MathF.Round(fullW / CardArt.Ratio);
        var tableW = (int)(40 * PixelScale);
        var tableH = (int)MathF.Round(tableW / CardArt.Ratio);

        string FaceName(int i) => i == 52 ? "Joker" : $"{names[i % 13]}_{suits[i / 13]}";
        if (headless)
        {
            for (var i = 0; i < 53; i++)
            {
                faces[i] = Stand(FaceName(i));
                tableFaces[i] = Stand("Table_" + FaceName(i));
            }
            backs = new[] { Stand("Back_Blue"), Stand("Back_Red") };
            avatars = AvatarArt.Players.Select(l => Stand(l.Name)).ToList();
            botsAvatars = AvatarArt.Bots.Select(l => Stand(l.Name)).ToList();
            generalSprites = new List<Sprite> { Stand("WaitingSeat"), Stand("EmptySeat") };
            foreach (var icon in Enum.GetValues<TableArt.Icon>()) Icons[icon] = Stand("Icon_" + icon);
            PaintMilliseconds = watch.ElapsedMilliseconds;
            return;
        }

        // Faces are independent pictures: paint them on every core at start-up.
        Parallel.For(0, 106, k =>
        {
            var i = k % 53;
            var table = k >= 53;
            var name = i == 52 ? CardNames.Joker : names[i % 13];
            var suit = i == 52 ? Card.Suites.JOKER : suits[i / 13];
            var painter = table
                ? CardArt.PaintFace(name, suit, tableW, tableH, CardArt.Style.Table)
                : CardArt.PaintFace(name, suit, fullW, fullH, CardArt.Style.Full);
            var sprite = ToSprite((table ? "Table_" : "") + FaceName(i), painter);
            if (table) tableFaces[i] = sprite; else faces[i] = sprite;
        });
        backs = new[]
        {
            ToSprite("Back_Blue", CardArt.PaintBack(fullW, fullH, new Color(28, 58, 140), new Color(70, 110, 200))),
            ToSprite("Back_Red", CardArt.PaintBack(fullW, fullH, new Color(150, 26, 36), new Color(205, 70, 80))),
        };
        var avatarSize = 128;
        avatars = AvatarArt.Players.AsParallel().AsOrdered().Select(l => ToSprite(l.Name, AvatarArt.Paint(l, avatarSize))).ToList();
        botsAvatars = AvatarArt.Bots.AsParallel().AsOrdered().Select(l => ToSprite(l.Name, AvatarArt.Paint(l, avatarSize))).ToList();
        generalSprites = new List<Sprite>
        {
            ToSprite("WaitingSeat", TableArt.Disc(avatarSize, new Color(60, 70, 80), new Color(200, 200, 200), 4)),
            ToSprite("EmptySeat", TableArt.Disc(avatarSize, new Color(30, 34, 40, 160), new Color(90, 90, 90, 160), 3)),
        };

        Felt = ToSprite("Felt", TableArt.Felt(640, 360));
        SeatPanel = Sliced(ToSprite("SeatPanel", TableArt.Panel(64, 18, new Color(14, 30, 22, 200), new Color(255, 255, 255, 60), 2)), 20);
        DarkPanel = Sliced(ToSprite("DarkPanel", TableArt.Panel(64, 18, new Color(24, 30, 38, 245), new Color(220, 190, 90), 3)), 20);
        LightPanel = Sliced(ToSprite("LightPanel", TableArt.Panel(64, 14, new Color(250, 248, 240), new Color(170, 160, 130), 2)), 16);
        Frame = Sliced(ToSprite("Frame", TableArt.Frame(64, 14, 4, TableArt.Highlight)), 20);
        Disc = ToSprite("Disc", TableArt.Disc(64, Color.White, new Color(200, 200, 200), 3));
        Ring = ToSprite("Ring", TableArt.Ring(128, 10));
        StackEdge = ToSprite("StackEdge", TableArt.StackEdge(fullW, fullH));
        GreenButton = Sliced(ToSprite("GreenButton", TableArt.Button(96, 56, 16, new Color(70, 190, 100), new Color(20, 120, 50))), 20);
        BlueButton = Sliced(ToSprite("BlueButton", TableArt.Button(96, 56, 16, new Color(80, 140, 230), new Color(30, 70, 160))), 20);
        RedButton = Sliced(ToSprite("RedButton", TableArt.Button(96, 56, 16, new Color(230, 90, 80), new Color(160, 30, 30))), 20);
        GreyButton = Sliced(ToSprite("GreyButton", TableArt.Button(96, 56, 16, new Color(90, 100, 110), new Color(40, 46, 54))), 20);
        foreach (var icon in Enum.GetValues<TableArt.Icon>())
            Icons[icon] = ToSprite("Icon_" + icon, TableArt.PaintIcon(icon, 64, Color.White));
        IsPainted = true;
        PaintMilliseconds = watch.ElapsedMilliseconds;
        Scene.Services.Log.Info($"Pictures painted in {PaintMilliseconds} ms");
    }

    public Sprite GetAvatar(int i, bool isBot)
    {
        var list = isBot ? botsAvatars : avatars;
        if (list.Count == 0) return Sprite.White;
        return list[((i % list.Count) + list.Count) % list.Count];
    }

    public int GetAvatarCount(bool isBot) => (isBot ? botsAvatars : avatars).Count;

    public Sprite GetGeneral(int i) => i >= 0 && i < generalSprites.Count ? generalSprites[i] : Sprite.White;

    /// <summary>The picture of a card: a back, the hand-and-pile face, or the face for a table group.</summary>
    public Sprite GetCard(Card? card, bool backSide, bool forTable = false)
    {
        if (backSide || card is null) return backs.Length > 0 ? backs[0] : Sprite.White;
        var index = FaceIndex(card);
        var set = forTable ? tableFaces : faces;
        return index >= 0 && index < set.Length ? set[index] : Sprite.White;
    }

    /// <summary>Face number: suit offset + rank - 1, the joker 52.</summary>
    public static int FaceIndex(Card card)
    {
        if (card.IsJoker) return 52;
        var rank = card.name switch
        {
            CardNames.Ace => 1,
            CardNames.Jack => 11,
            CardNames.Queen => 12,
            CardNames.King => 13,
            _ => int.TryParse(card.name, out var n) ? n : 1,
        };
        return (int)card.suit + rank - 1;
    }

    private static Sprite Stand(string name) => new(name, 1, 1, new byte[] { 255, 255, 255, 255 });

    private static Sprite ToSprite(string name, ShapePainter p) => new(name, p.Width, p.Height, p.Pixels);

    private static Sprite Sliced(Sprite s, float border)
    {
        s.Border = SpriteBorder.All(border);
        return s;
    }
}
