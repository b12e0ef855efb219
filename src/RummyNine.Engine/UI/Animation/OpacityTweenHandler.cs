namespace RummyNine.Engine.UI.Animation;

/// <summary>
/// Fades the alpha of its object's image (or of its group, when the object has one). <see cref="speed"/> is the
/// share of a whole fade done per second.
/// </summary>
public sealed class OpacityTweenHandler : Behaviour
{
    public float speed = 4f;
    private float from, to, step;
    private bool fading, disableOnComplete;

    public bool IsFading => fading;

    /// <summary>The alpha this handler fades.</summary>
    public float Alpha
    {
        get => GetComponent<CanvasGroup>() is { } g ? g.Alpha : GetComponent<Graphic>()?.Alpha ?? 1f;
        set
        {
            if (GetComponent<CanvasGroup>() is { } g) g.Alpha = value;
            else if (GetComponent<Graphic>() is { } graphic) graphic.Alpha = value;
        }
    }

    /// <summary>Fades to <paramref name="to"/>; a <paramref name="from"/> of -1 starts at the current alpha.</summary>
    public void Fade(float to, float from = -1, bool diableOnComplete = false)
    {
        this.from = from < 0 ? Alpha : from;
        this.to = to;
        step = 0;
        disableOnComplete = diableOnComplete;
        fading = true;
        Alpha = this.from;
    }

    protected internal override void Update()
    {
        if (!fading) return;
        var current = Alpha;
        var reached = to < from ? current <= to : current >= to;
        if (reached || from == to)
        {
            fading = false;
            Alpha = to;
            if (disableOnComplete) GameObject.SetActive(false);
            return;
        }
        Alpha = from + (to - from) * Math.Clamp(step, 0f, 1f);
        step += speed * Time.DeltaTime;
    }
}
