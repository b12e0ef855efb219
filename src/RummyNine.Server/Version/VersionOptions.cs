namespace RummyNine.Server.Version;

/// <summary>Settings of the version service (configuration section "Version").</summary>
public sealed class VersionOptions
{
    public const string SectionName = "Version";

    /// <summary>The latest released version number, answered for every platform without a number of its own.</summary>
    public int Latest { get; set; } = 1;

    /// <summary>Latest version numbers by platform name ("Android", ...), overriding <see cref="Latest"/>.</summary>
    public Dictionary<string, int> Platforms { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    public int LatestFor(string platform) => Platforms.TryGetValue(platform, out var v) ? v : Latest;
}
