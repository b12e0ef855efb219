using System.Numerics;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;

namespace RummyNine.Game.Screens.Start;

/// <summary>The animation parts of one tab of the start screen: its button's caption and scale, and its page's slide.</summary>
public sealed class MenuPage
{
    public Text btnTxt = null!;
    public Vector2 btnLocalScale = Vector2.One;
    public ScaleTweenHandler btnAnimation = null!;
    public OffsetTweenHandler pageOffset = null!;
}
