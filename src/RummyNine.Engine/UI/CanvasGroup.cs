namespace RummyNine.Engine.UI;

/// <summary>
/// Group opacity and input flags for an object and everything under it. Alphas multiply down the tree;
/// <see cref="Interactable"/> false makes every selectable inside non-interactable; <see cref="BlocksRaycasts"/>
/// false lets the pointer pass through the whole group to what lies below.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of this and every enclosing group's alpha (disabled groups count as 1).</summary>
    public static float EffectiveAlpha(GameObject o)
    {
        var a = 1f;
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<CanvasGroup>() is { Enabled: true } g) a *= g.alpha;
        return a;
    }

    /// <summary>False when any enclosing enabled group is not interactable.</summary>
    public static bool AllowsInteraction(GameObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }
}
