using System.Numerics;

namespace RummyNine.Engine.UI.Animation;

/// <summary>
/// Scales its object uniformly to open or close it. The value -1 for a start or end scale stands for the natural
/// value of the direction (0 to 1 when opening, 1 to 0 when closing); closing to 0 deactivates the object at the end.
/// </summary>
public sealed class ScaleTweenHandler : Behaviour
{
    public float duration = 0.25f;
    public Ease openEase = Ease.OutBack;
    public Ease closeEase = Ease.InQuad;
    private Ease? ease;
    private Tween? running;

    public bool IsOpen { get; private set; }

    public void SetEase(Ease value) => ease = value;

    /// <summary>Opens or closes the object; the wait lasts as long as the animation.</summary>
    public RoutineWait Animate(bool open, float from = -1, float to = -1, bool animate = true, Action? OnComplete = null)
    {
        IsOpen = open;
        var target = to >= 0 ? to : open ? 1f : 0f;
        if (!animate)
        {
            NoAnimation(open, to, OnComplete);
            return new WaitForSeconds(0);
        }
        if (open) GameObject.SetActive(true);
        running?.Kill();
        running = null;
        if (!GameObject.ActiveInHierarchy)
        {
            Rect.LocalScale = new Vector2(target);
            OnComplete?.Invoke();
            return new WaitForSeconds(0);
        }
        Rect.LocalScale = new Vector2(from >= 0 ? from : open ? 0f : 1f);
        running = Rect.TweenScale(new Vector2(target), duration).SetEase(ease ?? (open ? openEase : closeEase)).OnComplete(() =>
        {
            running = null;
            if (!open && target == 0) GameObject.SetActive(false);
            OnComplete?.Invoke();
        });
        return new WaitForSeconds(duration);
    }

    /// <summary>Jumps to the end state at once.</summary>
    public void NoAnimation(bool open, float to = -1, Action? OnComplete = null)
    {
        IsOpen = open;
        running?.Kill();
        running = null;
        GameObject.SetActive(open);
        Rect.LocalScale = new Vector2(to >= 0 ? to : open ? 1f : 0f);
        OnComplete?.Invoke();
    }
}
