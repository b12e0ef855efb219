using System.Numerics;
using RummyNine.Engine;
using RummyNine.Game.Cards;
using RummyNine.Game.Gameplay.Hand;

namespace RummyNine.Game.Tests.Hand;

/// <summary>The table's flying cards: every flight lands once, however many are in the air, and a stopped one leaves the table.</summary>
public sealed class AnimatedCardsHandlerTests
{
    private static (Scene Scene, AnimatedCardsHandler Flights, IDisposable Entered) Flights(int singles, int groups)
    {
        var scene = new Scene(SceneServices.Recording(), 1);
        AnimatedCardsHandler flights;
        using (scene.Enter())
        {
            var o = new GameObject("AnimatedCards", scene.Root);
            flights = o.AddComponent<AnimatedCardsHandler>();
            flights.Build(singles, groups);
        }
        // Entered, not made current: the scene must not stay current for the next test on this thread.
        var entered = scene.Enter();
        scene.Tick(1f / 60f);
        return (scene, flights, entered);
    }

    private static void Run(Scene scene, float seconds)
    {
        for (var i = 0; i < (int)(seconds * 60) + 1; i++) scene.Tick(1f / 60f);
    }

    private static bool AnyShown(AnimatedCardsHandler f) =>
        f.animatedSingles.Any(s => s.root.ActiveSelf) || f.animatedGroups.Any(g => g.root.ActiveSelf);

    private static readonly Card[] Group = { new("5", Card.Suites.Hearts, 5), new("6", Card.Suites.Hearts, 6), new("7", Card.Suites.Hearts, 7) };

    [Fact]
    public void More_flights_than_flying_objects_are_all_seen_in_the_air_and_each_lands_once()
    {
        var (scene, f, entered) = Flights(singles: 1, groups: 2);
        using var _ = entered;
        var landed = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var name = "card" + i;
            var target = new Vector2(100 + i * 100, 50);
            f.FlyCard(null, true, Vector2.Zero, target, () => landed.Add(name));
        }
        for (var i = 0; i < 5; i++)
        {
            var name = "group" + i;
            f.FlyGroup(Group, Vector2.Zero, new Vector2(50, 100 + i * 50), () => landed.Add(name));
        }
        Assert.Equal(8, f.InFlight);
        Run(scene, 0.3f);
        // Every card in the air is seen flying, none borrows another's picture.
        Assert.Equal(8, f.animatedSingles.Count(s => s.root.ActiveSelf) + f.animatedGroups.Count(g => g.root.ActiveSelf));
        Run(scene, f.FlightDuration);
        Assert.Equal(new[] { "card0", "card1", "card2", "group0", "group1", "group2", "group3", "group4" }, landed.OrderBy(n => n));
        Assert.Equal(0, f.InFlight);
        Assert.False(AnyShown(f));
    }

    [Fact]
    public void Flights_stopped_in_the_air_leave_the_table_without_landing()
    {
        var (scene, f, entered) = Flights(singles: 2, groups: 2);
        using var _ = entered;
        var landed = 0;
        f.FlyCard(null, true, Vector2.Zero, new Vector2(300, 300), () => landed++);
        f.FlyGroup(Group, Vector2.Zero, new Vector2(300, 300), () => landed++);
        Run(scene, 0.3f);
        Assert.True(AnyShown(f));

        // What the match does when a hand ends or the match is left.
        f.StopAllRoutines();
        scene.Tick(1f / 60f);
        Assert.False(AnyShown(f));
        Assert.Equal(0, f.InFlight);
        Assert.Equal(0, landed);

        // The flying objects are free again.
        f.FlyCard(null, true, Vector2.Zero, new Vector2(10, 10), () => landed++);
        Run(scene, f.FlightDuration + 0.1f);
        Assert.Equal(1, landed);
        Assert.Equal(2, f.animatedSingles.Count);
    }
}
