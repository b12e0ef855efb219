/*
 * Checks how computer players get their names: by index from a list per gender with a postfix
 * added, or from shuffled copies of those lists. The shuffle needs distinct draws, which
 * GetDistinctRandoms is tested for separately with a fixed draw function.
 */
using RummyNine.Engine.Testing;
using RummyNine.Game.Bots;

namespace RummyNine.Game.Tests.Bots;

public class BotNameManagerTests
{
    [Fact]
    public void Names_come_from_the_list_of_the_gender_with_the_postfix()
    {
        using var harness = new SceneHarness();
        var names = new RummyNine.Engine.GameObject("Names", harness.Scene.Root).AddComponent<BotNameManager>();
        names.postFix = "*";
        Assert.Equal(names.femaleNames[3] + "*", names.GetName(3, true));
        Assert.Equal(names.maleNames[9] + "*", names.GetName(9, false));
        Assert.Equal(10, names.femaleNames.Length);
        Assert.Equal(10, names.maleNames.Length);
        // All twenty names differ across both lists, so two players with different names in the
        // lists cannot look alike.
        Assert.Equal(20, names.femaleNames.Concat(names.maleNames).Distinct().Count());
    }

    [Fact]
    public void Random_names_are_a_permutation_of_each_list()
    {
        using var harness = new SceneHarness(seed: 7);
        var names = new RummyNine.Engine.GameObject("Names", harness.Scene.Root).AddComponent<BotNameManager>();
        names.InitRandomNames();
        // Sorting both sides ignores the order, so only missing or repeated names fail.
        Assert.Equal(names.femaleNames.OrderBy(n => n), names.randomFemaleNames.OrderBy(n => n));
        Assert.Equal(names.maleNames.OrderBy(n => n), names.randomMaleNames.OrderBy(n => n));
        // A second call must replace the shuffled names, not add to them, or the count would be
        // 20.
        names.InitRandomNames();
        Assert.Equal(10, names.randomMaleNames.Count);
    }

    /// <summary>
    /// The draw function gets an exclusive upper bound that shrinks as values are taken. Drawing
    /// max - 1 from 0 to 4 gives 4, then 3, then 2.
    /// </summary>
    [Fact]
    public void Distinct_randoms_take_each_draw_out_of_what_remains()
    {
        // Always drawing the last position walks the list backwards.
        Assert.Equal(new[] { 4, 3, 2 }, BotNameManager.GetDistinctRandoms(3, 5, (min, max) => max - 1));
        Assert.Equal(new[] { 0, 1, 2, 3 }, BotNameManager.GetDistinctRandoms(4, 4, (min, max) => min));
        // Asking for five values out of three ends with three instead of looping or repeating.
        Assert.Equal(3, BotNameManager.GetDistinctRandoms(5, 3, (min, max) => min).Count);
    }
}
