using System.Numerics;
using RummyNine.Engine;

namespace RummyNine.Game.Effects;

/// <summary>
/// Turns its object about the vertical axis at <see cref="degreesPerSecond"/>. The widget tree is flat, so the turn
/// is drawn as the width narrowing and widening with the cosine of the angle (a coin spinning on its edge).
/// </summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 100f;

    public float angle;

    private float baseScaleX = float.NaN;

    protected override void Update()
    {
        if (float.IsNaN(baseScaleX)) baseScaleX = Rect.LocalScale.X;
        angle = (angle + degreesPerSecond * Time.DeltaTime) % 360f;
        Rect.LocalScale = new Vector2(baseScaleX * MathF.Cos(angle * MathF.PI / 180f), Rect.LocalScale.Y);
    }
}
