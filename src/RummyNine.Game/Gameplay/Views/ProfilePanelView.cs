/*
 * Shows a player's profile by copying the handler's ready-made texts and tiles into widgets.
 * Attach ties the panel to one handler, and from then on each Filled event runs Fill, which
 * overwrites the picture and texts and passes both tile lists to FillTiles. The widget and
 * container fields must be set before the first Filled, because Fill uses them unchecked.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Match;
using RummyNine.Game.Presentation;
using RummyNine.Game.Gameplay.Screen;

namespace RummyNine.Game.Gameplay.Views;

/// <summary>The profile panel drawn from the seat profile: picture, info lines, totals and the two tile lists.</summary>
public sealed class ProfilePanelView : Behaviour
{
    public PlayerProfileHandler profile = null!;
    public Image picture = null!;
    public Text info = null!, accumulatedScore = null!, rejoinedTimes = null!;
    public GameObject scoreTilesContainer = null!, rejoinTilesContainer = null!;
    public float tileHeight = 26f;

    /// <summary>Tiles that fit the panel's lists.</summary>
    public const int MaxTiles = 11;

    public void Attach(PlayerProfileHandler p)
    {
        profile = p;
        // Subscribing draws nothing by itself: the panel keeps its old content until the handler
        // next raises Filled.
        p.Filled += Fill;
    }

    private void Fill(PlayerProfileHandler p)
    {
        if (SpritesManager.HasInstance) picture.Sprite = SpritesManager.Instance.GetAvatar(p.picture, p.pictureIsBot);
        info.Content = p.info;
        accumulatedScore.Content = p.accumulatedScore;
        rejoinedTimes.Content = p.rejoinedTimes;
        FillTiles(scoreTilesContainer, p.scoreTiles);
        FillTiles(rejoinTilesContainer, p.rejoinTiles);
    }

    /// <summary>Tile i is the container's child i, made when missing; the ones not needed are hidden.</summary>
    private void FillTiles(GameObject container, IReadOnlyList<PlayerProfileHandler.Tile> tiles)
    {
        // Entries past the limit are dropped from the end: of 14 tiles the first 11 show, taking
        // 11 * 26 = 286 units at the default height.
        var shown = Math.Min(tiles.Count, MaxTiles);
        for (var i = 0; i < shown; i++)
        {
            GameObject tile;
            // Reuse relies on the container holding nothing but these tiles, since the child is
            // searched for "Label" and "Value" below.
            if (i < container.Children.Count) tile = container.Children[i];
            else
            {
                tile = Ui.Node(container, "Tile", new RectF(0, 0, container.Rect.Size.X, tileHeight));
                Ui.Label(tile, "Label", new RectF(0, 0, container.Rect.Size.X - 60, tileHeight), "", 16, Ui.TextLight, TextAlignment.Left);
                Ui.Label(tile, "Value", new RectF(container.Rect.Size.X - 60, 0, 60, tileHeight), "", 16, Ui.TextGold, TextAlignment.Right, true);
            }
            tile.Rect.AnchoredPosition = new Vector2(0, i * tileHeight);
            tile.Find("Label")!.GetComponent<Text>()!.Content = tiles[i].Label;
            tile.Find("Value")!.GetComponent<Text>()!.Content = tiles[i].Value;
            tile.SetActive(true);
        }
        // After a fill of 5 tiles, a fill of 3 hides children 3 and 4 and keeps them for later.
        for (var i = shown; i < container.Children.Count; i++) container.Children[i].SetActive(false);
    }
}
