using System.Globalization;
using RummyNine.Engine;
using RummyNine.Game.Account;
using RummyNine.Game.Gameplay.Results;
using RummyNine.Game.Localization;
using RummyNine.Game.Screens.Menus;
using RummyNine.Game.Screens.Popups;
using RummyNine.Protocol.Account;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Screens.Leaderboard;

/// <summary>
/// The matches-won leaderboard from the account service: the top rows, read each time the screen is shown and on
/// refresh. The player's own row is marked; when the player is not among the top rows it shows beneath the list.
/// </summary>
public sealed class LeaderboardMenuEventListener : Behaviour
{
    /// <summary>The colour of the rows' texts: yellow (1, 0.92, 0.016).</summary>
    public static readonly Color RowTextColor = new(255, 235, 4, 255);

    /// <summary>The colour that marks the player's own row.</summary>
    public Color ownRowColor = new(40, 120, 200);

    public GameObject content = null!;
    public GameObjectPool tilesPool = null!;

    /// <summary>The player's own row beneath the list, shown when the player is not among the rows read.</summary>
    public GameplayRankingTile ownTile = null!;

    /// <summary>Shown when the leaderboard has no rows yet.</summary>
    public GameObject emptyNotice = null!;

    private static LoadingMenuEventListener Loading => PopupsManager.Instance.Loading;
    private static PopupMenuEventListener Popup => PopupsManager.Instance.Popup;
    private static AccountServiceManager Account => AccountServiceManager.Instance;

    public IEnumerable<GameplayRankingTile> Tiles =>
        content.Children.Select(c => c.GetComponent<GameplayRankingTile>()).OfType<GameplayRankingTile>().ToList();

    protected override void OnEnable() => OnClickRefreshLeaderBoard();

    public void OnClickRefreshLeaderBoard()
    {
        Loading.Show(true, L("Profile.Key40") + "...");
        ClearLeaderboard();
        Account.GetLeaderboard(OnLeaderboardFetched);
    }

    public void ClearLeaderboard()
    {
        foreach (var tile in Tiles) tilesPool.Release(tile.GameObject);
        ownTile.Show(false);
        emptyNotice.SetActive(false);
    }

    public GameplayRankingTile AddTile(int rank, int avatarIndex, string name, int wins)
    {
        var tile = tilesPool.Get(content).GetComponent<GameplayRankingTile>()!;
        Fill(tile, rank.ToString(CultureInfo.InvariantCulture), avatarIndex, name, wins);
        return tile;
    }

    public void OnLeaderboardFetched(string? message, LeaderboardResponse? result)
    {
        Loading.Show(false, "");
        // The answer may come after the player left the screen.
        if (!GameObject.ActiveInHierarchy) return;
        if (!string.IsNullOrEmpty(message) || result is null)
        {
            Popup.Settings();
            Popup.Show(true, L("Common.Key81") + "!", message ?? "", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
            return;
        }
        var me = Account.playerData.accountId;
        var mine = false;
        foreach (var entry in result.Entries)
        {
            var tile = AddTile(entry.Position + 1, AvatarOf(entry.AvatarUrl), entry.DisplayName, entry.StatValue);
            if (me is null || entry.PlayerId != me) continue;
            MarkOwn(tile);
            mine = true;
        }
        emptyNotice.SetActive(result.Entries.Count == 0);
        if (!mine && me is not null)
        {
            var data = Account.playerData;
            // Beyond the rows read, the place is not known.
            Fill(ownTile, "-", data.AvatarIndex, data.ShownName, data.MatchesWon);
            MarkOwn(ownTile);
            ownTile.Show(true);
        }
    }

    private void MarkOwn(GameplayRankingTile tile)
    {
        tile.rowColor = ownRowColor;
        tile.label.text = L("Profile.Key46") + " \u00b7 " + tile.label.text;
    }

    /// <summary>The avatar index an entry's avatar text holds; -1 (no avatar) when it is not a number.</summary>
    public static int AvatarOf(string? avatarUrl) =>
        int.TryParse(avatarUrl, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i >= 0 ? i : -1;

    public void OnClickBackButton() => MenuManager.Instance.ChangeState(States.Main);

    private static void Fill(GameplayRankingTile tile, string rank, int avatarIndex, string name, int wins)
    {
        tile.ResetRow();
        tile.Set(0, avatarIndex, name, LocalizationManager.Number(wins), "", "", RowTextColor, false, null, false);
        tile.rank.text = rank;
        // Beneath the name, the level those wins give.
        tile.label.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", L("Common.Key38"), PlayerData.LevelFor(wins));
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
