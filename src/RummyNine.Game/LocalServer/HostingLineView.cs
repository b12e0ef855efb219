using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Match;

namespace RummyNine.Game.LocalServer;

/// <summary>
/// The small line at the bottom of the menus that says this computer hosts the server and where others reach it:
/// as wide as its text, centred below the screens' buttons and frames, and left out at the table, where the hand
/// reaches the bottom edge.
/// </summary>
public sealed class HostingLineView : Behaviour
{
    public GameObject line = null!;
    public Image back = null!;
    public Text text = null!;

    /// <summary>Room between the text and the line's ends.</summary>
    private const float Padding = 12f;

    private string? sized;

    public void Show(string shown)
    {
        text.Content = shown;
        GameObject.SetAsLastSibling();
    }

    protected override void Update()
    {
        var atTable = MatchManager.HasInstance && MatchManager.Instance.isGameStarted;
        var show = text.Content.Length > 0 && !atTable;
        if (line.ActiveSelf != show) line.SetActive(show);
        if (!show || sized == text.Content) return;
        sized = text.Content;
        var width = Math.Min(1200f, Scene.Services.Text.Measure(text.Content, text.FontSize, text.Bold).X + 2 * Padding);
        var r = line.Rect;
        r.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(640 - width / 2, 702), new System.Numerics.Vector2(width, 18), System.Numerics.Vector2.Zero);
        text.Rect.Stretch();
    }
}
