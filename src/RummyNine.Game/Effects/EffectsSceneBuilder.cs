/*
 * Builds a stretched layer holding a start area, a switched-off holder for the pool and a
 * container for flying pieces, then wires them into a ConfettiManager added to ctx.Managers.
 * MakePiece goes to the pool as its factory, and the two settings objects bound the random look of
 * a piece. The manager is returned and, where the results panel can be reached, hooked to its
 * confetti action.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Managers;
using RummyNine.Game.SceneSetup;

namespace RummyNine.Game.Effects;

/// <summary>The confetti of a won match over the whole canvas, started and stopped by the results panel.</summary>
public static class EffectsSceneBuilder
{
    public static readonly Color[] ConfettiColors =
    [
        new(255, 211, 0), new(255, 82, 82), new(64, 196, 255), new(105, 240, 174), new(224, 64, 251), new(255, 145, 0), new(245, 242, 230),
    ];

    public static ConfettiManager Build(SceneContext ctx)
    {
        var layer = new GameObject("Confetti", ctx.Canvas);
        layer.Rect.Stretch();
        var startArea = new GameObject("WinConfettiStartPos", layer);
        startArea.Rect.Stretch();
        var holder = new GameObject("Pool", layer);
        // Switched off so that pieces parented here stay out of sight.
        holder.SetActive(false);
        var flying = new GameObject("Pieces", layer);
        flying.Rect.Stretch();

        var confetti = ctx.Managers.AddComponent<ConfettiManager>();
        confetti.winConfettiStartPos = startArea.Rect;
        confetti.container = flying;
        confetti.colors = ConfettiColors;
        confetti.pool = new GameObjectPool(holder, MakePiece);
        confetti.start = new WinConfettiAppearanceSettings
        {
            lifeTime = 2.5f, startScale = 0.7f, endScale = 0.4f, startOpacity = 1f, endOpacity = 0.6f, fadeSpeed = 0.2f,
            fallSpeed = 90f, fallAcceleration = 0.5f, rotationSpeed = -360f, scaleSpeed = 0.2f,
        };
        // Between the two bounds rotationSpeed runs from -360 to 360, so pieces may turn either
        // way.
        confetti.end = new WinConfettiAppearanceSettings
        {
            lifeTime = 4.5f, startScale = 1.1f, endScale = 0.9f, startOpacity = 1f, endOpacity = 0f, fadeSpeed = 0.45f,
            fallSpeed = 220f, fallAcceleration = 2f, rotationSpeed = 360f, scaleSpeed = 0.6f,
        };

        // A scene without a conclusion handler still gets its manager, and ??= keeps a start
        // action that is already hooked.
        if (ctx.Scene.GetInstance<ReferenceManager>()?.gameConclusionHandler is { } results)
            results.Hooks.Confetti ??= confetti.StartWinConfetti;
        return confetti;
    }

    private static GameObject MakePiece(GameObject holder)
    {
        var o = new GameObject("ConfettiPiece", holder);
        // Pieces are placed from the centre of the canvas.
        o.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14, 8), new Vector2(0.5f, 0.5f));
        var image = o.AddComponent<Image>();
        // Pieces cross the whole canvas and must not catch clicks meant for what lies below.
        image.RaycastTarget = false;
        var piece = o.AddComponent<ConfettiController>();
        piece.image = image;
        return o;
    }
}
