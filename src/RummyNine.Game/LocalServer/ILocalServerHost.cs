namespace RummyNine.Game.LocalServer;

/// <summary>
/// Starts the game's own server inside this process (the desktop host has one; tests and headless tools have none).
/// Called off the scene's thread, at most once at a time.
/// </summary>
public interface ILocalServerHost
{
    /// <summary>Starts the server for <paramref name="address"/> (its port); answers where others can reach it.</summary>
    Task<LocalServerStart> StartAsync(Uri address, CancellationToken cancel);
}

/// <summary>The outcome of a start: where other computers reach the server, or why it could not start.</summary>
public sealed record LocalServerStart(Uri? ReachableAt, string? Error);
