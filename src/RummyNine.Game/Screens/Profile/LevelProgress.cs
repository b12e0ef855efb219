namespace RummyNine.Game.Screens.Profile;

/// <summary>
/// Where a number of matches won stands between two levels: level L starts at (L - 1) × (L + 3) wins (0, 5, 12, 21 …).
/// </summary>
public readonly record struct LevelProgress(int Level, int LevelStart, int NextLevelStart, int MatchesWon)
{
    public int Done => MatchesWon - LevelStart;

    public int Needed => NextLevelStart - LevelStart;

    public float Fill => Needed > 0 ? (float)Done / Needed : 0f;

    public static LevelProgress For(int matchesWon)
    {
        int threshold = 0, step = 0, start = 0;
        while (matchesWon >= threshold)
        {
            start = threshold;
            threshold += 2 * step + 5;
            step++;
        }
        return new LevelProgress(step, start, threshold, matchesWon);
    }
}
