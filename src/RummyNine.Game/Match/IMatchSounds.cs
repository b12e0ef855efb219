/*
 * Separates the table's requests for sound and vibration from whatever carries them out; the
 * recording version keeps them in memory, where a run without audio can read them back.
 */
namespace RummyNine.Game.Match;

/// <summary>The table's sounds and vibration; the sound subsystem supplies the real one.</summary>
public interface IMatchSounds
{
    void Play(string sound, bool loop = false);

    void Stop(string sound);

    void Vibrate();
}

/// <summary>The names of the table's sounds.</summary>
public static class MatchSoundNames
{
    public const string GettingJoker = "GettingJoker";
    public const string AddingCard = "AddingCard";
    public const string GrabCard = "GrabCard";
    public const string AlertYourTurn = "AlertYourTurn";
    public const string TurnBell = "TurnBell";
    public const string TimerTick = "TimerTick";
    public const string DiscardingCard = "DiscardingCard";
    public const string MeldingCard = "MeldingCard";
    public const string DealingCards = "DealingCards";
    public const string CuttingDeck = "CuttingDeck";
    public const string ChatAlert = "ChatAlert";
    public const string SlideCard = "SlideCard";
    public const string SendEmoji = "SendEmoji";
    public const string PLayerLeft = "PLayerLeft";
}

/// <summary>Records the sounds instead of playing them (headless runs, tests).</summary>
public sealed class MatchSoundLog : IMatchSounds
{
    /// <summary>
    /// Holds one entry per Play call in call order, repeats and loops included; Stop removes
    /// nothing here.
    /// </summary>
    public List<string> Played { get; } = new();

    /// <summary>
    /// A set, so two looping plays of TimerTick make one entry and a single Stop clears it.
    /// </summary>
    public HashSet<string> Looping { get; } = new();

    public int Vibrations { get; private set; }

    public void Play(string sound, bool loop = false)
    {
        Played.Add(sound);
        // A later play without loop leaves an earlier looping entry in place.
        if (loop) Looping.Add(sound);
    }

    /// <summary>
    /// Stopping a name that is not looping changes nothing.
    /// </summary>
    public void Stop(string sound) => Looping.Remove(sound);

    public void Vibrate() => Vibrations++;
}
