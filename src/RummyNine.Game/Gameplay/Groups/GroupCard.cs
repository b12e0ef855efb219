using RummyNine.Engine;
using RummyNine.Game.Cards;

namespace RummyNine.Game.Gameplay.Groups;

/// <summary>One cell of a group place: its image object and the card in it (or none).</summary>
public sealed class GroupCard
{
    public GroupCard(GameObject transform) => this.transform = transform;

    public GameObject transform;
    public Card? card;
}
