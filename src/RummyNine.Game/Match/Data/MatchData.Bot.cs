namespace RummyNine.Game.Match.Data;

public sealed partial class MatchData
{
    /// <summary>A computer player of the match. Its identity is <see cref="index"/>, the slot on the opponents screen.</summary>
    public sealed class Bot : IEquatable<Bot>
    {
        /// <summary>Tile number on the opponents screen, and the bot's identity.</summary>
        public int index;

        public string? name;

        /// <summary>Index into the computer players' avatars; 2 is the female avatar.</summary>
        public int avatarIndex;

        /// <summary>In a bot message: true adds the bot, false removes it.</summary>
        public bool toAdd = true;

        /// <summary>Displayed level.</summary>
        public int Level;

        /// <summary>
        /// A level near the human player's: a draw from <paramref name="playerLevel"/> - 4 up to
        /// <paramref name="playerLevel"/> + 3; a draw of 0 or less gives the player's own level.
        /// <paramref name="range"/> draws in [min, max), e.g. <c>scene.Random.Range</c>.
        /// </summary>
        public void SetLevel(int playerLevel, Func<int, int, int> range)
        {
            var drawn = range(playerLevel - 4, playerLevel + 4);
            Level = drawn <= 0 ? playerLevel : drawn;
        }

        public bool Equals(Bot? other) => other is not null && other.index == index;

        public override bool Equals(object? obj) => obj is Bot other && Equals(other);

        public override int GetHashCode() => index;

        public Bot Clone() => new() { index = index, name = name, avatarIndex = avatarIndex, toAdd = toAdd, Level = Level };

        public override string ToString() => $"Bot {index} {name} (avatar {avatarIndex}, level {Level}, {(toAdd ? "add" : "remove")})";
    }
}
