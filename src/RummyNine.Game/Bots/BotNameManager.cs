using RummyNine.Engine;

namespace RummyNine.Game.Bots;

/// <summary>
/// The computer players' names: ten female and ten male names, a text appended to every name given
/// out, and shuffled copies that the opponent search hands out as seats fill.
/// </summary>
public sealed class BotNameManager : Manager<BotNameManager>
{
    public const int NamesPerList = 10;

    public string[] femaleNames =
    {
        "Amelia", "Sofia", "Clara", "Nora", "Lena", "Maya", "Iris", "Rosa", "Elena", "Hana",
    };

    public string[] maleNames =
    {
        "Oliver", "Lucas", "Mateo", "Felix", "Hugo", "Adam", "Leo", "Marco", "Jonas", "Omar",
    };

    /// <summary>Appended to every name given out.</summary>
    public string postFix = "";

    /// <summary>The next entry of the shuffled lists the waiting room's add-bot button takes.</summary>
    public int nameIndex;

    public List<string> randomFemaleNames = new();
    public List<string> randomMaleNames = new();

    /// <summary>The name at <paramref name="index"/> of the female or male list, followed by <see cref="postFix"/>.</summary>
    public string GetName(int index, bool isFemale)
    {
        var names = isFemale ? femaleNames : maleNames;
        // The index comes from a draw over the list length; a shorter configured list wraps instead of failing.
        var name = names.Length == 0 ? "" : names[((index % names.Length) + names.Length) % names.Length];
        return name + postFix;
    }

    /// <summary>Refills the shuffled copies with both lists in the order of one fresh permutation.</summary>
    public void InitRandomNames()
    {
        var order = GetDistinctRandoms(NamesPerList, NamesPerList, Scene.Random.Range);
        randomFemaleNames.Clear();
        randomMaleNames.Clear();
        foreach (var i in order)
        {
            if (i < femaleNames.Length) randomFemaleNames.Add(femaleNames[i] + postFix);
            if (i < maleNames.Length) randomMaleNames.Add(maleNames[i] + postFix);
        }
    }

    /// <summary>
    /// <paramref name="count"/> distinct integers from 0 to <paramref name="limit"/> - 1: each draw takes a
    /// uniformly chosen position out of the list of what remains. <paramref name="range"/> draws in [min, max).
    /// </summary>
    public static List<int> GetDistinctRandoms(int count, int limit, Func<int, int, int> range)
    {
        var remaining = new List<int>(Math.Max(0, limit));
        for (var i = 0; i < limit; i++) remaining.Add(i);
        var result = new List<int>(Math.Max(0, count));
        for (var k = 0; k < count && remaining.Count > 0; k++)
        {
            var at = range(0, remaining.Count);
            result.Add(remaining[at]);
            remaining.RemoveAt(at);
        }
        return result;
    }
}
