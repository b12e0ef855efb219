namespace RummyNine.Game.Match.Data;

/// <summary>One rejoin of an eliminated player. Copied by value.</summary>
public struct RejoinInfo
{
    /// <summary>Accumulated score before the hand that eliminated the player.</summary>
    public int prevScore;

    /// <summary>Points of the hand that eliminated the player.</summary>
    public int currentScore;

    /// <summary>Accumulated score given on rejoining.</summary>
    public int changedScore;

    /// <summary>The match's hand count when the player rejoined.</summary>
    public int matchNumber;

    public RejoinInfo(int prevScore, int currentScore, int changedScore, int matchNumber)
    {
        this.prevScore = prevScore;
        this.currentScore = currentScore;
        this.changedScore = changedScore;
        this.matchNumber = matchNumber;
    }

    /// <summary>Writes "prev | current | changed" to <paramref name="log"/> and returns it.</summary>
    public readonly string Print(Action<string>? log = null)
    {
        var line = ToString();
        log?.Invoke(line);
        return line;
    }

    public override readonly string ToString() => $"{prevScore} | {currentScore} | {changedScore}";
}
