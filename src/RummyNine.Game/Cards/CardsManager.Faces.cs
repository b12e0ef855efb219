using RummyNine.Engine.Graphics;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Cards;

public sealed partial class CardsManager
{
    // The face and back pictures are painted at start-up with the scene's other pictures; the card
    // manager answers with them so callers ask for a card's image where they ask for its rank.

    /// <summary>The 53 face images: 13 per suit, ace to king, in suit order, then the joker.</summary>
    public IReadOnlyList<Sprite> cards => Pictures?.faces ?? Array.Empty<Sprite>();

    /// <summary>The card-back images.</summary>
    public IReadOnlyList<Sprite> backs => Pictures?.backs ?? Array.Empty<Sprite>();

    /// <summary>The first back with <paramref name="backSide"/>; otherwise face suit + rank - 1, the joker face 52.</summary>
    public Sprite GetCardSprite(Card card, bool backSide)
    {
        if (backSide) return backs.Count > 0 ? backs[0] : Sprite.White;
        var faces = cards;
        var index = MeldRules.GetFaceIndex(card);
        return index >= 0 && index < faces.Count ? faces[index] : Sprite.White;
    }

    private SpritesManager? Pictures => GameObject is null ? null : Scene.GetInstance<SpritesManager>();
}
