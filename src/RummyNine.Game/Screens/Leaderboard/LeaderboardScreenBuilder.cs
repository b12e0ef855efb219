/*
 * Builds the leaderboard screen in code and wires it to its LeaderboardMenuEventListener. Build
 * creates the listener first, because the buttons take its methods as callbacks, and then fills
 * its fields with the parts as they are made. The scrolling rows and the player's own row both
 * come from Row, which gives them the same look. Rows for the entries are not made here: the
 * listener draws them from the pool when an answer arrives.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Results;
using RummyNine.Game.Presentation;
using RummyNine.Game.Gameplay.Views;
using RummyNine.Game.Screens.Menus;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.Leaderboard;

/// <summary>The leaderboard: column heads, the scrolling rows, the player's own row beneath, and the refresh button.</summary>
public static class LeaderboardScreenBuilder
{
    /// <summary>
    /// The left edge that centres a row on a canvas 1280 wide; a row 800 wide would start at 240.
    /// </summary>
    private const float Left = (1280 - RankingRowView.Width) / 2;

    public static GameObject Build(ScreenContext ctx)
    {
        var screen = ctx.NewScreen("LeaderboardScreen");
        var l = screen.AddComponent<LeaderboardMenuEventListener>();
        Background(screen);
        Title(screen, L("Menus.Key113"));
        var back = BackButton(screen, l.OnClickBackButton);
        Button(screen, "RefreshButton", new RectF(1060, 16, 200, 60), Face.Blue, L("Profile.Key41"), l.OnClickRefreshLeaderBoard, 22);

        var heads = Ui.Node(screen, "Heads", new RectF(Left, 100, RankingRowView.Width, 30));
        Label(heads, "Rank", new RectF(0, 0, 96, 30), L("Profile.Key42"), 18, Muted, TextAlignment.Center, true);
        Label(heads, "Player", new RectF(100, 0, 190, 30), L("Profile.Key43"), 18, Muted, TextAlignment.Left, true);
        Label(heads, "Wins", new RectF(292, 0, 120, 30), L("Profile.Key44"), 18, Muted, TextAlignment.Center, true);

        var scroll = UiFactory.CreateScrollList(screen, "Rows", new Color(0, 0, 0, 90), spacing: 6);
        // The list is 8 wider than a row on each side, which the padding below takes up again, so
        // the rows line up with the column heads.
        scroll.Rect.Place(Vector2.Zero, new Vector2(Left - 8, 134), new Vector2(RankingRowView.Width + 16, 470), Vector2.Zero);
        var layout = scroll.Content!.GameObject.GetComponent<LayoutGroup>()!;
        layout.PaddingLeft = layout.PaddingRight = layout.PaddingTop = layout.PaddingBottom = 8;
        l.content = scroll.Content.GameObject;
        var holder = new GameObject("TilesPool", screen);
        // Inactive, so tiles parked under the holder are not drawn.
        holder.SetActive(false);
        l.tilesPool = new GameObjectPool(holder, parent => Row(parent, "LeaderboardTile").GameObject);
        l.emptyNotice = Label(screen, "EmptyNotice", new RectF(Left, 330, RankingRowView.Width, 60), L("Profile.Key45"), 24, Muted, TextAlignment.Center).GameObject;
        // Hidden until an answer without entries arrives.
        l.emptyNotice.SetActive(false);

        l.ownTile = Row(screen, "OwnRow");
        // The list ends at 134 + 470 = 604, so the own row sits 18 beneath it. A change to the
        // list's height must move this too.
        l.ownTile.Rect.AnchoredPosition = new Vector2(Left, 622);
        l.ownTile.Show(false);

        var scope = screen.AddComponent<FocusScope>();
        scope.defaultButton = back;
        // The same method as the back button, so both ways out behave alike.
        scope.back = l.OnClickBackButton;
        return screen;
    }

    /// <summary>A ranking row with place, avatar, name and wins only.</summary>
    private static GameplayRankingTile Row(GameObject parent, string name)
    {
        var o = new GameObject(name, parent);
        var tile = o.AddComponent<GameplayRankingTile>();
        // These rows carry no margin, rejoin, card-count or perfect-hand parts, so the flags are
        // off before the row is decorated.
        tile.hasMargin = tile.hasRejoinsCount = tile.hasCardsCountField = tile.hasPerfectHandBadge = false;
        RankingRowView.Decorate(tile, compact: false);
        return tile;
    }
}
