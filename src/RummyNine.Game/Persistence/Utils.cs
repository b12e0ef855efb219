using RummyNine.Engine;

namespace RummyNine.Game.Persistence;

/// <summary>Small shared helpers: random texts for room names and the record serializer of the match messages.</summary>
public static partial class Utils
{
    public const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    // Used only outside a scene (tools); inside one the scene's seeded generator answers, so runs replay.
    private static readonly SceneRandom shared = new(Environment.TickCount);
    private static readonly Lock sharedLock = new();

    /// <summary>A text of <paramref name="length"/> characters drawn uniformly from <see cref="Alphabet"/>.</summary>
    public static string RandomString(int length)
    {
        if (length <= 0) return "";
        var chars = new char[length];
        var random = Scene.Current?.Random;
        if (random is not null)
        {
            for (var i = 0; i < length; i++) chars[i] = Alphabet[random.Range(0, Alphabet.Length)];
        }
        else
        {
            lock (sharedLock)
            {
                for (var i = 0; i < length; i++) chars[i] = Alphabet[shared.Range(0, Alphabet.Length)];
            }
        }
        return new string(chars);
    }
}
