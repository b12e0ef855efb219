namespace RummyNine.Engine;

/// <summary>
/// Where pictures made by code are kept between runs, by key (<see cref="Graphics.PictureKey"/>). Best effort: a
/// cache that cannot read or write says "missing" and the picture is painted again. Called from worker threads.
/// </summary>
public interface IPictureCache
{
    /// <summary>The pixels kept under <paramref name="key"/>; null when missing, of another size, or damaged.</summary>
    byte[]? TryLoad(string key, int width, int height);

    /// <summary>Keeps the pixels under <paramref name="key"/>, replacing what was there.</summary>
    void Store(string key, int width, int height, byte[] pixels);

    /// <summary>Removes pictures no run has used since <paramref name="cutoff"/> (other versions' leftovers).</summary>
    void RemoveUnusedSince(DateTimeOffset cutoff);
}
