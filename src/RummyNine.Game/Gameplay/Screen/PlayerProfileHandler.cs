using RummyNine.Engine;
using RummyNine.Game.Localization;
using RummyNine.Game.Match.Data;
using RummyNine.Game.Match;

namespace RummyNine.Game.Gameplay.Screen;

/// <summary>
/// The panel with one seat's details and score history, opened from a seat on the gameplay screen.
/// It fills plain values (the picture's avatar, the info text, the two tile lists) that its view draws.
/// </summary>
public sealed class PlayerProfileHandler : Behaviour
{
    /// <summary>One row of the score or rejoin list.</summary>
    public readonly record struct Tile(string Label, string Value);

    public bool isLogsActive = true;

    /// <summary>The avatar shown, and whether it is from the computer players' images.</summary>
    public int picture;
    public bool pictureIsBot;

    public string info = "";
    public string accumulatedScore = "";
    public string rejoinedTimes = "";
    public List<Tile> scoreTiles = new();
    public List<Tile> rejoinTiles = new();

    /// <summary>Raised when the panel has been filled.</summary>
    public event Action<PlayerProfileHandler>? Filled;

    public void Set(int picIndex, string playerName, int playerLevel, int rank, int margin, int accumulated, int rejoins,
        IReadOnlyList<int> scores, IReadOnlyList<RejoinInfo> rejoinInfos, bool isBot)
    {
        picture = picIndex;
        pictureIsBot = isBot;
        // The name is the player's own text, inside the panel's formatted lines: shown as typed.
        info = RummyNine.Engine.UI.RichText.Escape(playerName) + "\n"
            + Line("Common.Key38", playerLevel)
            + Line("GameplayMenu.Key8", rank)
            + Line("GameplayMenu.Key9", margin);
        accumulatedScore = accumulated.ToString(System.Globalization.CultureInfo.InvariantCulture);
        rejoinedTimes = rejoins.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var hand = L("GameplayMenu.Key12");
        scoreTiles = scores.Select((s, i) => new Tile($"{hand} {i + 1}", s.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToList();
        rejoinTiles = rejoinInfos.Select(r => new Tile(
            $"{hand} {r.matchNumber}: {r.prevScore} + {r.currentScore} = {r.prevScore + r.currentScore}",
            r.changedScore.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToList();
        Filled?.Invoke(this);

        static string Line(string key, int value) => L(key) + " <color=#FFD300>" + value + "</color>\n";
    }

    /// <summary>Fills the panel from a seat, as the gameplay screen does.</summary>
    public void Set(PlayerController seat, int loosingScore) => Set(seat.avatarIndex, seat.playerName, seat.playerLevel, seat.rank,
        loosingScore - seat.accumulatedScore, seat.accumulatedScore, seat.rejoinInfos.Count, seat.matchesScore, seat.rejoinInfos, seat.isBot);

    private static string L(string key) => LocalizationManager.Localize(key);
}
