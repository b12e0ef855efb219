using System.Diagnostics;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Game.Cards;
using RummyNine.Game.Presentation.Drawing;

namespace RummyNine.Game.Presentation;

/// <summary>
/// Every picture of the game, painted by code: card faces (hand and table styles) and backs, the
/// players' and computer players' avatars, the two general pictures, and the table's pieces. Building
/// the scene only declares them (pending sprites of the right size); the scene's picture loader makes
/// them from the cache or by painting. Headless scenes get one-pixel stand-ins with the same names, so
/// lookups and names (the emoji-set letters) behave the same without spending the painting time.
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

    /// <summary>Milliseconds declaring the pictures took (they are made afterwards by the scene's picture loader).</summary>
    public long PaintMilliseconds { get; private set; }

    public bool IsPainted { get; private set; }

    /// <summary>Declares every picture to the scene's picture loader (or makes the headless stand-ins).</summary>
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

        // Every picture is a recipe: the loader takes it from the player's cache or paints it, off the scene's
        // thread, and the host shows no frame before the pictures that frame needs are made. The inputs name every
        // argument of the painting call, so a change to them (or to the painting code) gives a new picture.
        var loader = PictureLoader.For(Scene);
        Sprite Picture(string name, int width, int height, string inputs, Func<ShapePainter> paint, float border = 0) =>
            loader.Add(new PictureRecipe(name, width, height, inputs, () => paint().Pixels) { Border = border > 0 ? SpriteBorder.All(border) : default });

        for (var k = 0; k < 106; k++)
        {
            var i = k % 53;
            var table = k >= 53;
            var name = i == 52 ? CardNames.Joker : names[i % 13];
            var suit = i == 52 ? Card.Suites.JOKER : suits[i / 13];
            var (w, h, style) = table ? (tableW, tableH, CardArt.Style.Table) : (fullW, fullH, CardArt.Style.Full);
            var sprite = Picture((table ? "Table_" : "") + FaceName(i), w, h, $"face {name} {suit} {style}",
                () => CardArt.PaintFace(name, suit, w, h, style));
            if (table) tableFaces[i] = sprite; else faces[i] = sprite;
        }
        Sprite Back(string name, Color baseColor, Color lattice) =>
            Picture(name, fullW, fullH, $"back {baseColor} {lattice}", () => CardArt.PaintBack(fullW, fullH, baseColor, lattice));
        backs = new[]
        {
            Back("Back_Blue", new Color(28, 58, 140), new Color(70, 110, 200)),
            Back("Back_Red", new Color(150, 26, 36), new Color(205, 70, 80)),
        };
        const int avatarSize = 128;
        Sprite Avatar(AvatarArt.Look look) => Picture(look.Name, avatarSize, avatarSize, $"avatar {look}", () => AvatarArt.Paint(look, avatarSize));
        avatars = AvatarArt.Players.Select(Avatar).ToList();
        botsAvatars = AvatarArt.Bots.Select(Avatar).ToList();
        Sprite DiscPicture(string name, int size, Color fill, Color edge, float edgeWidth) =>
            Picture(name, size, size, $"disc {fill} {edge} {edgeWidth}", () => TableArt.Disc(size, fill, edge, edgeWidth));
        generalSprites = new List<Sprite>
        {
            DiscPicture("WaitingSeat", avatarSize, new Color(60, 70, 80), new Color(200, 200, 200), 4),
            DiscPicture("EmptySeat", avatarSize, new Color(30, 34, 40, 160), new Color(90, 90, 90, 160), 3),
        };

        Felt = Picture("Felt", 640, 360, "felt", () => TableArt.Felt(640, 360));
        Sprite Panel(string name, float radius, Color fill, Color edge, float edgeWidth, float border) =>
            Picture(name, 64, 64, $"panel {radius} {fill} {edge} {edgeWidth}", () => TableArt.Panel(64, radius, fill, edge, edgeWidth), border);
        SeatPanel = Panel("SeatPanel", 18, new Color(14, 30, 22, 200), new Color(255, 255, 255, 60), 2, 20);
        DarkPanel = Panel("DarkPanel", 18, new Color(24, 30, 38, 245), new Color(220, 190, 90), 3, 20);
        LightPanel = Panel("LightPanel", 14, new Color(250, 248, 240), new Color(170, 160, 130), 2, 16);
        Frame = Picture("Frame", 64, 64, $"frame 14 4 {TableArt.Highlight}", () => TableArt.Frame(64, 14, 4, TableArt.Highlight), 20);
        Disc = DiscPicture("Disc", 64, Color.White, new Color(200, 200, 200), 3);
        Ring = Picture("Ring", 128, 128, "ring 10", () => TableArt.Ring(128, 10));
        StackEdge = Picture("StackEdge", fullW, fullH, "stack edge", () => TableArt.StackEdge(fullW, fullH));
        Sprite Button(string name, Color top, Color bottom) =>
            Picture(name, 96, 56, $"button 16 {top} {bottom}", () => TableArt.Button(96, 56, 16, top, bottom), 20);
        GreenButton = Button("GreenButton", new Color(70, 190, 100), new Color(20, 120, 50));
        BlueButton = Button("BlueButton", new Color(80, 140, 230), new Color(30, 70, 160));
        RedButton = Button("RedButton", new Color(230, 90, 80), new Color(160, 30, 30));
        GreyButton = Button("GreyButton", new Color(90, 100, 110), new Color(40, 46, 54));
        foreach (var icon in Enum.GetValues<TableArt.Icon>())
            Icons[icon] = Picture("Icon_" + icon, 64, 64, $"icon {icon} {Color.White}", () => TableArt.PaintIcon(icon, 64, Color.White));
        IsPainted = true;
        PaintMilliseconds = watch.ElapsedMilliseconds;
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

}
