using RummyNine.Engine;
using RummyNine.Game.Cards;

namespace RummyNine.Game.Gameplay.Results;

/// <summary>
/// One ranking row of the results and of the in-game rankings. A row design may lack some of the parts
/// (the has... switches); those parts then show nothing. The presentation draws what the row shows.
/// </summary>
public sealed class GameplayRankingTile : Behaviour
{
    public const float NormalHeight = 120f;
    public const float TallHeight = 160f;

    public bool hasRank = true, hasAvatar = true, hasPlayerName = true, hasPoints = true, hasMargin = true,
        hasRejoinsCount = true, hasCardsCountField = true, hasPerfectHandBadge = true;

    public PanelText rank = new(), playerName = new(), points = new(), margin = new(), rejoinsCount = new();

    /// <summary>The row's label ("Winner", "You are out | Rejoins: 1") and its rejoin note.</summary>
    public PanelText label = new(), rejoinNote = new() { isShown = false };

    public int avatar = -1;
    public bool avatarIsBot;
    public bool avatarShown;
    public List<Card> cardsCountField = new();
    public bool cardsShown;
    public bool perfectHandBadge;
    public Color textColor = Color.White;
    public Color? rowColor;
    public float height = NormalHeight;
    public bool isBlinking;
    public float opacity = 1f;

    public bool IsShown => GameObject.ActiveSelf;

    public void Show(bool show) => GameObject.SetActive(show);

    /// <summary>Back to a plain row: normal height, no rejoin note, not blinking, fully opaque, no label.</summary>
    public void ResetRow()
    {
        height = NormalHeight;
        rejoinNote.isShown = false;
        isBlinking = false;
        opacity = 1f;
        label.text = "";
        rowColor = null;
    }

    /// <summary>Fills the parts the row has, each in <paramref name="color"/>.</summary>
    public void Set(int rank, int avatarIndex, string playerName, string points, string margin, string rejoinsCount,
        Color color, bool isBot, IReadOnlyList<Card>? cards, bool isPerfectHand)
    {
        textColor = color;
        if (hasRank) this.rank.text = rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (hasAvatar)
        {
            avatarShown = avatarIndex != -1;
            avatar = avatarIndex;
            avatarIsBot = isBot;
        }
        if (hasPlayerName) this.playerName.text = playerName;
        if (hasPoints) this.points.text = points;
        if (hasMargin) this.margin.text = margin;
        if (hasRejoinsCount) this.rejoinsCount.text = rejoinsCount;
        if (hasCardsCountField)
        {
            cardsCountField = cards is null ? new List<Card>() : new List<Card>(cards);
            cardsShown = !isPerfectHand;
        }
        if (hasPerfectHandBadge) perfectHandBadge = isPerfectHand;
    }
}
