using RummyNine.Engine;
using RummyNine.Rules;
using RummyNine.Rules.Moves;

namespace RummyNine.Game.Gameplay.Binding;

/// <summary>
/// Shows a table model on the gameplay screen's views and animates a move from its events: the table before the
/// move stays up while its cards fly, then the table after it is shown. It only reads the model, and only when it
/// is handed a table (the picture it takes is a copy), so the model may move on at once. A move shown before the
/// last one's flights have landed first completes the last one.
/// </summary>
public sealed class TableBinder : Behaviour
{
    /// <summary>Seconds of a card's flight at speed 1.</summary>
    public const float FlightSeconds = 0.4f;

    private TablePicture? landing;
    private IReadOnlyList<string> names = Array.Empty<string>();
    private IReadOnlyList<bool> computers = Array.Empty<bool>();

    public ModelTableViews Views { get; private set; } = null!;

    public CardFlightsView Flights { get; private set; } = null!;

    /// <summary>How many times faster than speed 1 the flights go.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Cards are in the air (the table after the move is shown once they land).</summary>
    public bool Animating => landing is not null;

    /// <summary>Builds the views of a <paramref name="seats"/>-seat table under <paramref name="parent"/>, with the binder on them.</summary>
    public static TableBinder Build(GameObject parent, int seats, IReadOnlyList<string> names, IReadOnlyList<bool> computers)
    {
        var views = ModelTableViews.Build(parent, seats);
        var binder = views.Root.AddComponent<TableBinder>();
        binder.Views = views;
        binder.Flights = CardFlightsView.Build(views.Root);
        binder.names = names.ToArray();
        binder.computers = computers.ToArray();
        return binder;
    }

    /// <summary>Shows the table as it is, without flights.</summary>
    public void Show(Table table)
    {
        Flights.Clear();
        landing = null;
        Views.Show(TablePicture.Of(table, names, computers));
    }

    /// <summary>
    /// Shows a move: the table before it, the flights of its events, then the table after it. Read at once; the
    /// tables are not kept. <paramref name="after"/> may be <paramref name="before"/> moved on, so it is read last.
    /// </summary>
    public void ShowMove(Table before, IReadOnlyList<TableEvent> events, Func<Table> after)
    {
        Complete();
        Views.Show(TablePicture.Of(before, names, computers));
        var flights = CardFlightPlan.Of(before, events, Views);
        landing = TablePicture.Of(after(), names, computers);
        if (flights.Count == 0)
        {
            Complete();
            return;
        }
        Flights.Start(flights, FlightSeconds);
    }

    /// <summary>Lands the flights in the air at once and shows the table after the move.</summary>
    public void Complete()
    {
        Flights.Clear();
        if (landing is not { } picture) return;
        landing = null;
        Views.Show(picture);
    }

    protected override void Update()
    {
        if (landing is null) return;
        // The viewer's own speed, not the game's time scale: the menus run it at 1.
        if (Flights.Advance(Time.UnscaledDeltaTime * Speed)) Complete();
    }
}
