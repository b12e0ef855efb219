namespace RummyNine.Protocol.Presence;

/// <summary>A player's level from the matches won; the game and the hub count it the same way.</summary>
public static class PlayerLevel
{
    /// <summary>0 for negative wins; otherwise the largest L ≥ 1 with (L − 1)(L + 3) ≤ matches won.</summary>
    public static int For(int matchesWon)
    {
        if (matchesWon < 0) return 0;
        long sum = 0;
        var level = 1;
        for (var step = 5; sum + step <= matchesWon; step += 2)
        {
            sum += step;
            level++;
        }
        return level;
    }
}
