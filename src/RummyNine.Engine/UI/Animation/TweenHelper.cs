using System.Globalization;

namespace RummyNine.Engine.UI.Animation;

/// <summary>Counts a number shown in a text from one value to another (a balance going up after a prize).</summary>
public sealed class TweenHelper : Behaviour
{
    private Text? text;
    private float from, to, speed, step;
    private Action? onComplete;
    private bool counting;

    public bool IsCounting => counting;

    /// <summary>Counts at <paramref name="speed"/> whole counts per second of the way (1: one second from start to end).</summary>
    public void CountTo(Text text, float from, float to, float speed, Action? OnComplete = null)
    {
        this.text = text;
        this.from = from;
        this.to = to;
        this.speed = speed;
        onComplete = OnComplete;
        step = 0;
        counting = true;
        Scene.Services.Log.Info(string.Format(CultureInfo.InvariantCulture, "********* {0} -> {1} *********", from, to));
        Show(from);
    }

    protected internal override void Update()
    {
        if (!counting || text is null) return;
        var value = from + (to - from) * Math.Clamp(step, 0f, 1f);
        var reached = from < to ? value >= to : value <= to;
        if (reached)
        {
            counting = false;
            Show(to);
            onComplete?.Invoke();
            return;
        }
        Show(value);
        step += speed * Time.DeltaTime;
    }

    // The format "#": a whole number, and 0 shows as an empty text.
    private void Show(float value) => text!.Content = MathF.Round(value).ToString("#", CultureInfo.InvariantCulture);
}
