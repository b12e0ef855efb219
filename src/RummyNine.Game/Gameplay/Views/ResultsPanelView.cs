using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Results;
using RummyNine.Game.Localization;
using RummyNine.Game.Replays;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Views;

/// <summary>
/// The results panel drawn from the end-of-hand handler: the ranked rows, the hint, coins, the fee
/// of the next rejoin and the prize, the last move, the continue (rejoin) button with its countdown
/// and the quit button.
/// </summary>
public sealed class ResultsPanelView : Behaviour
{
    public GameConclusionHandler results = null!;
    public GameObject panel = null!;
    public Text hint = null!, coins = null!, fee = null!, prize = null!, pointsHeader = null!, cardsHeader = null!, notice = null!;
    public GameObject header = null!;
    public Button continueButton = null!, quitButton = null!, saveReplayButton = null!;
    public GameObject lastMoveRoot = null!;
    /// <summary>The table the panel shows over; opened from the menus, the table comes to the front as its screen.</summary>
    public GameObject? table;
    private readonly List<RankingRowView> rows = new();

    public static ResultsPanelView Decorate(GameConclusionHandler results, GameObject? table = null)
    {
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var o = results.GameObject;
        var v = o.AddComponent<ResultsPanelView>();
        v.results = results;
        v.table = table;
        var root = Ui.Stretch(o, "View");
        Ui.Image(root, null, new Color(0, 0, 0, 150), raycast: true);
        v.panel = Ui.Node(root, "Panel", new RectF(190, 20, 900, 680));
        Ui.Image(v.panel, s?.DarkPanel, sliced: true, raycast: true);
        Ui.Label(v.panel, "Title", new RectF(20, 10, 860, 40), L("GameplayMenu.Key203"), 32, Ui.TextGold, TextAlignment.Center, true);
        v.notice = Ui.Label(v.panel, "HandEndNotice", new RectF(20, 48, 860, 20), "", 16, Ui.TextGold);
        // Column headings over the rows, so "21 | 21" reads as this hand's points and the total.
        v.header = Ui.Node(v.panel, "Header", new RectF(20, 54, 860, 24));
        v.pointsHeader = Ui.Label(v.header, "Points", new RectF(232, 0, 240, 24), "", 16, Ui.TextGold);
        v.cardsHeader = Ui.Label(v.header, "Cards", new RectF(420, 0, 400, 24), L("TableHelp.Key31"), 16, Ui.TextGold, TextAlignment.Left);
        foreach (var tile in results.rankingTiles)
        {
            tile.GameObject.SetParent(v.panel);
            v.rows.Add(RankingRowView.Decorate(tile, compact: false));
        }
        v.hint = Ui.Label(v.panel, "Hint", new RectF(20, 478, 860, 26), "", 18, Ui.TextLight);
        v.coins = Ui.Label(v.panel, "Coins", new RectF(20, 506, 280, 28), "", 20, Ui.TextGold, TextAlignment.Left);
        v.fee = Ui.Label(v.panel, "RejoinFee", new RectF(300, 506, 300, 28), "", 20, Ui.TextLight);
        v.prize = Ui.Label(v.panel, "Prize", new RectF(600, 506, 280, 28), "", 20, Ui.TextGold, TextAlignment.Right);
        v.lastMoveRoot = Ui.Node(v.panel, "LastMove", new RectF(20, 536, 860, 70));
        v.continueButton = Ui.Button(v.panel, "ContinueButton", new RectF(200, 612, 300, 54), s?.GreenButton ?? Engine.Graphics.Sprite.White, "", null,
            L("GameplayMenu.Key204"), () => results.continueBtn.Click(), 22);
        v.quitButton = Ui.Button(v.panel, "QuitButton", new RectF(520, 612, 180, 54), s?.RedButton ?? Engine.Graphics.Sprite.White, L("GameplayMenu.Key205"), null,
            L("GameplayMenu.Key206"), results.OnClickQuitButton, 22);
        // Shown only for a hand whose replay was recorded (not the tutorial's).
        v.saveReplayButton = Ui.Button(v.panel, "SaveReplayButton", new RectF(720, 612, 160, 54), s?.GreenButton ?? Engine.Graphics.Sprite.White, L("Replay.Save"), null,
            L("Replay.SaveTooltip"), ReplaySaving.SaveLastHand, 18);
        v.saveReplayButton.GameObject.SetActive(false);
        root.SetActive(false);
        return v;
    }

    private static string L(string key) => LocalizationManager.Localize(key);

    protected override void LateUpdate()
    {
        var view = panel.Parent!;
        if (view.ActiveSelf != results.IsShown)
        {
            view.SetActive(results.IsShown);
            if (results.IsShown)
            {
                view.SetAsLastSibling();
                // Right over the table, not on top of everything: a popup opened with the results stays above them.
                if (table is { Parent: { } canvas } && results.GameObject.Parent == canvas && results.GameObject.SiblingIndex < table.SiblingIndex)
                    results.GameObject.SetSiblingIndex(table.SiblingIndex);
                panel.Rect.LocalScale = new Vector2(0.7f);
                panel.Rect.TweenScale(Vector2.One, 0.25f).SetEase(Ease.OutBack).SetUnscaled();
            }
        }
        if (!results.IsShown) return;
        var tournament = Match.MatchManager.HasInstance && Match.MatchManager.Instance.matchData.IsTournament;
        pointsHeader.Content = L(tournament ? "TableHelp.Key30" : "GameplayMenu.Key211");
        // The notice of a stalled hand takes a line under the title; headings and rows move down and close up.
        var noticeShown = results.handEndNotice.isShown;
        notice.GameObject.SetActive(noticeShown);
        notice.Content = results.handEndNotice.text;
        var headerY = noticeShown ? 70f : 54f;
        header.Rect.AnchoredPosition = new Vector2(20, headerY);
        var y = headerY + 26f;
        var gap = noticeShown ? 4f : 6f;
        // The winner's and the players' out rows are tall; at a full table they ran into the hint under them. Then every
        // row takes the normal height, which holds the same texts.
        var shown = rows.Where(r => r.tile.IsShown).ToList();
        var natural = shown.Sum(r => r.tile.height / 2f) + gap * Math.Max(0, shown.Count - 1);
        var squeezed = y + natural > hint.Rect.AnchoredPosition.Y;
        foreach (var row in shown)
        {
            row.squeezed = squeezed;
            row.Rect.AnchoredPosition = new Vector2(20, y);
            y += row.ShownHeight + gap;
        }
        hint.Content = results.hintTxt.text;
        coins.Content = L("GameplayMenu.Key207") + ": " + results.coinsTxt.text;
        fee.Content = results.continueBtn.isShown ? L("GameplayMenu.Key208") + ": " + results.rejoinFeeTxt.text : "";
        prize.Content = L("GameplayMenu.Key209") + ": " + results.winnerPrizeTxt.text;
        continueButton.GameObject.SetActive(results.continueBtn.isShown);
        continueButton.Interactable = results.continueBtn.interactable;
        Ui.SetButtonText(continueButton, results.continueTxt.text);
        var replays = HandReplays.HasInstance ? HandReplays.Instance : null;
        saveReplayButton.GameObject.SetActive(replays?.Last is not null && replays.Library is not null);
        saveReplayButton.Interactable = replays?.LastSavedPath is null;
    }
}
