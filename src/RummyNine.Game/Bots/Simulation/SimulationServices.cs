using RummyNine.Engine;
using RummyNine.Game.Match;

namespace RummyNine.Game.Bots.Simulation;

/// <summary>
/// The stand-ins a simulated table uses: no sound, popups answered on the next frame, errors counted.
/// </summary>
public sealed class SimulationServices : IMatchSounds, IMatchPopups, ILogSink
{
    private Action<int>? pendingAnswer;
    private bool pending;

    public int Errors { get; private set; }

    public string? FirstError { get; private set; }

    // sounds
    public void Play(string sound, bool loop = false) { }
    public void Stop(string sound) { }
    public void Vibrate() { }

    // popups: a player would press the single button; the answer comes with the next frame.
    public void ShowInformation(string title, string message, string? buttonText = null, Action<int>? onResponse = null)
    {
        pending = true;
        pendingAnswer = onResponse;
    }

    public void ShowNotice(string title, string message) { }

    public void Hide()
    {
        pending = false;
        pendingAnswer = null;
    }

    public void ShowLoading(string text) { }
    public void HideLoading() { }

    /// <summary>Presses the open popup's button, if one is open.</summary>
    public void AnswerPending()
    {
        if (!pending) return;
        var answer = pendingAnswer;
        pending = false;
        pendingAnswer = null;
        answer?.Invoke(0);
    }

    // log
    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        Errors++;
        FirstError ??= message;
    }

}
