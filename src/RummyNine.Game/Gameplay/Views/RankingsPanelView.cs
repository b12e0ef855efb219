/*
 * Builds the rankings panel on the handler's own object and moves the handler's tiles into it as
 * compact rows. Decorate does the whole layout once; after that the rows refresh themselves from
 * their tiles, and LateUpdate here renews only the coins line. Closing is left to the onClose
 * action given by the caller.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Presentation;
using RummyNine.Game.Gameplay.Screen;

namespace RummyNine.Game.Gameplay.Views;

/// <summary>The in-game rankings panel: a header, one row per seat by accumulated score, the coins and a close button.</summary>
public sealed class RankingsPanelView : Behaviour
{
    public RankingsHandler rankings = null!;
    public Text coins = null!;
    public Button close = null!;
    private readonly List<RankingRowView> rows = new();

    public static RankingsPanelView Decorate(RankingsHandler rankings, Action onClose)
    {
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var o = rankings.GameObject;
        var v = o.AddComponent<RankingsPanelView>();
        v.rankings = rankings;
        Ui.Image(o, null, new Color(0, 0, 0, 120), raycast: true);
        var panel = Ui.Node(o, "Panel", new RectF(300, 120, 680, 480));
        Ui.Image(panel, s?.DarkPanel, sliced: true, raycast: true);
        Ui.Label(panel, "Title", new RectF(20, 10, 640, 40), L("GameplayMenu.Key210"), 30, Ui.TextGold, TextAlignment.Center, true);
        // The headings sit at the x offsets of the compact row's columns (300, 420, 530), and
        // header and rows both start at x 20, so a column moved here must move in RankingRowView
        // too.
        var header = Ui.Node(panel, "Header", new RectF(20, 52, 640, 24));
        Ui.Label(header, "Points", new RectF(300, 0, 120, 24), L("GameplayMenu.Key211"), 16, Ui.TextGold);
        Ui.Label(header, "Margin", new RectF(420, 0, 110, 24), L("GameplayMenu.Key9"), 16, Ui.TextGold);
        Ui.Label(header, "Rejoins", new RectF(530, 0, 100, 24), L("GameplayMenu.Key82"), 16, Ui.TextGold);
        var y = 80f;
        // Rows follow the container's order; nothing is sorted here. With 52-high rows at a step
        // of 58, the sixth runs from 370 to 422, and a seventh would reach into the coins line at
        // 432.
        foreach (var tile in rankings.cotainer)
        {
            tile.GameObject.SetParent(panel);
            var row = RankingRowView.Decorate(tile, compact: true);
            // Placed after Decorate, which puts the row at the origin.
            row.Rect.AnchoredPosition = new Vector2(20, y);
            y += 58;
            v.rows.Add(row);
        }
        v.coins = Ui.Label(panel, "Coins", new RectF(20, 432, 300, 36), "", 20, Ui.TextGold, TextAlignment.Left);
        v.close = Ui.Button(panel, "CloseButton", new RectF(620, 8, 48, 48), s?.GreyButton ?? Engine.Graphics.Sprite.White, null,
            s?.Icons.GetValueOrDefault(TableArt.Icon.Close), L("GameplayMenu.Key212"), onClose);
        return v;
    }

    private static string L(string key) => LocalizationManager.Localize(key);

    protected override void LateUpdate() => coins.Content = L("GameplayMenu.Key207") + ": " + rankings.coinsTxt.text;
}
