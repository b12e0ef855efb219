namespace RummyNine.Game.SceneSetup;

/// <summary>How the one game scene is built: seed, and what the host wants it to open on.</summary>
public sealed record GameSceneOptions
{
    public int Seed { get; init; } = 12345;

    /// <summary>Headless runs (tests, simulations) skip pictures and sounds made at start-up.</summary>
    public bool Headless { get; init; }

    /// <summary>
    /// False builds the rules' objects only, without the look of the table and the screens around it
    /// (tools that play whole matches and never show them).
    /// </summary>
    public bool Views { get; init; } = true;

    /// <summary>
    /// Builds the group places of this table size only (2 to 6), when the scene will only ever seat that
    /// many (whole matches played by a tool); null builds them for every size.
    /// </summary>
    public int? OnlyTableSize { get; init; }

    /// <summary>Opens on the start screen and plays through the menus; otherwise the scene opens on the table.</summary>
    public bool Menus { get; init; }

    /// <summary>
    /// Offers the tutorial the first time the main menu is reached on this device (the window does; scripted runs
    /// and tests ask for it when they want it).
    /// </summary>
    public bool OfferTutorial { get; init; }

    /// <summary>Opens straight onto this practice match (the table flags of the desktop); null starts no match by itself.</summary>
    public RummyNine.Game.Gameplay.Screen.PracticeTableOptions? Practice { get; init; }

    /// <summary>A replay file the viewer opens on the first frame, over whatever screen the scene opens on.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Starts the game's server in this process when it is needed and nothing answers locally; null never does.</summary>
    public RummyNine.Game.LocalServer.ILocalServerHost? LocalServer { get; init; }
}
