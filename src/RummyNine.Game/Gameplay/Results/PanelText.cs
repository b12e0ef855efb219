namespace RummyNine.Game.Gameplay.Results;

/// <summary>A text of a panel as shown: the text and whether it is visible. The presentation draws it.</summary>
public sealed class PanelText
{
    public string text = "";
    public bool isShown = true;

    public override string ToString() => text;
}
