using System.Numerics;
using RummyNine.Engine.UI;

namespace RummyNine.Engine.Graphics;

/// <summary>
/// Walks the active tree in draw order (parent, then children in sibling order, so later siblings and children cover
/// earlier ones) into a <see cref="DrawList"/>. Group opacities multiply down the tree; a <see cref="RectMask"/> pushes
/// a clip around its children; subtrees with zero opacity are skipped. The tooltip of the event system comes last.
/// </summary>
public static class DrawListBuilder
{
    public static readonly Color TooltipBackground = new(30, 30, 36, 230);

    /// <summary>Clears <paramref name="list"/> and fills it with the scene's frame.</summary>
    public static void Build(Scene scene, DrawList list)
    {
        list.Clear();
        var tip = scene.GetSystem<EventSystem>()?.CurrentTooltip;
        // While a tooltip shows, the buttons drawn are noted so that it can be put where it covers none of them.
        var buttons = tip is null ? null : new List<RectF>();
        if (scene.Root.ActiveSelf) Walk(scene.Root, list, 1f, buttons);
        if (tip is { } t) AddTooltip(scene, list, t.Text, t.Position, t.Area, buttons!);
    }

    private static void Walk(GameObject node, DrawList list, float alpha, List<RectF>? buttons)
    {
        var components = node.Components;
        var masked = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is CanvasGroup { IsActiveAndEnabled: true } g) alpha *= g.Alpha;
            else if (c is RectMask { IsActiveAndEnabled: true }) masked = true;
        }
        if (alpha <= 0.001f) return;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IDrawListSource { DrawsAfterChildren: false } s) s.Populate(list, alpha);
            else if (buttons is not null && components[i] is Selectable { IsActiveAndEnabled: true }) buttons.Add(node.Rect.WorldRect);
        }
        if (masked) list.PushClip(node.Rect.WorldRect);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Walk(children[i], list, alpha, buttons);
        if (masked) list.PopClip();
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IDrawListSource { DrawsAfterChildren: true } s && components[i].IsActiveAndEnabled) s.Populate(list, alpha);
    }

    private static void AddTooltip(Scene scene, DrawList list, string text, Vector2 at, RectF area, List<RectF> buttons)
    {
        const float fontSize = 18f, pad = 8f;
        var size = scene.Services.Text.Measure(text, fontSize, false) + new Vector2(pad * 2, pad * 2);
        var pos = TooltipPlacement.Place(size, at, area, scene.DesignSize, buttons);
        list.AddRect(Matrix3x2.Identity, new RectF(pos.X, pos.Y, size.X, size.Y), TooltipBackground);
        list.AddText(text, Matrix3x2.Identity, pos + new Vector2(pad, pad), size.X - pad * 2, fontSize, false, Color.White);
    }
}
