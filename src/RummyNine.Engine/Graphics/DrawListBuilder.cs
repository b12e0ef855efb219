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
        if (scene.Root.ActiveSelf) Walk(scene.Root, list, 1f);
        if (scene.GetSystem<EventSystem>()?.CurrentTooltip is { } tip) AddTooltip(scene, list, tip.Text, tip.Position, tip.Area);
    }

    private static void Walk(GameObject node, DrawList list, float alpha)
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
            if (components[i] is IDrawListSource { DrawsAfterChildren: false } s) s.Populate(list, alpha);
        if (masked) list.PushClip(node.Rect.WorldRect);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Walk(children[i], list, alpha);
        if (masked) list.PopClip();
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IDrawListSource { DrawsAfterChildren: true } s && components[i].IsActiveAndEnabled) s.Populate(list, alpha);
    }

    private static void AddTooltip(Scene scene, DrawList list, string text, Vector2 at, RectF area)
    {
        const float fontSize = 18f, pad = 8f, gap = 6f;
        var size = scene.Services.Text.Measure(text, fontSize, false) + new Vector2(pad * 2, pad * 2);
        // Below the widget, or above it at the bottom of the screen: never over its own label.
        var pos = new Vector2(at.X - size.X / 2, area.Bottom + gap);
        pos.X = Math.Clamp(pos.X, 0, Math.Max(0, scene.DesignSize.X - size.X));
        if (pos.Y + size.Y > scene.DesignSize.Y) pos.Y = area.Y - size.Y - gap;
        if (pos.Y < 0) pos.Y = Math.Clamp(at.Y + 20, 0, Math.Max(0, scene.DesignSize.Y - size.Y));
        list.AddRect(Matrix3x2.Identity, new RectF(pos.X, pos.Y, size.X, size.Y), TooltipBackground);
        list.AddText(text, Matrix3x2.Identity, pos + new Vector2(pad, pad), size.X - pad * 2, fontSize, false, Color.White);
    }
}
