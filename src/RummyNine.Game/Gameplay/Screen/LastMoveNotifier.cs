using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Localization;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Screen;

/// <summary>The last move of the hand on the results panel: who did what, and the cards with the new ones marked.</summary>
public sealed class LastMoveNotifier : Behaviour
{
    public bool isLogsActive = true;
    public Text label = null!;

    /// <summary>The card row: one image per card, each with a "new" mark as its first child.</summary>
    public List<Image> cards = new();

    public void Notify()
    {
        LogManager.Log("Notify", !isLogsActive);
        var move = MatchManager.Instance.lastMove;
        label.Content = MoveText(move);
        try
        {
            var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
            for (var i = 0; i < cards.Count; i++)
            {
                var shown = i < move.cards.Count;
                cards[i].GameObject.SetActive(shown);
                if (!shown) continue;
                if (s is not null) cards[i].Sprite = s.GetCard(move.cards[i], false, forTable: true);
                cards[i].GameObject.Children[0].SetActive(move.newCards.Contains(i));
            }
        }
        catch (Exception e)
        {
            // A broken card row must not keep the results from showing.
            LogManager.LogWarning("Last move cards: " + e.Message, !isLogsActive);
        }
    }

    /// <summary>
    /// "Last move: name action" with the heading in orange, read as a sentence ("Jonas discarded"); the
    /// card row below shows the cards. Brackets round the action read as a text never filled in.
    /// </summary>
    public static string MoveText(Match.Data.LastMove move)
    {
        var text = "<color=#FFA500>" + LocalizationManager.Localize("GameplayMenu.Key73") + ":</color>";
        if (!string.IsNullOrEmpty(move.playerName)) text += " " + RummyNine.Engine.UI.RichText.Escape(move.playerName);
        if (!string.IsNullOrEmpty(move.action)) text += " " + move.action;
        return text;
    }

    public static LastMoveNotifier Build(GameObject parent)
    {
        var o = Ui.Node(parent, "LastMoveNotifier", new RectF(0, 0, 860, 70));
        var n = o.AddComponent<LastMoveNotifier>();
        n.label = Ui.Label(o, "Label", new RectF(0, 0, 860, 26), "", 19, Ui.TextLight, TextAlignment.Left);
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        for (var i = 0; i < 14; i++)
        {
            var img = Ui.Image(o, $"Card{i}", new RectF(i * 26, 28, 28, 42), null);
            Ui.Image(img.GameObject, "New", new RectF(-2, -2, 32, 46), s?.Frame, TableArt.Highlight, sliced: true).GameObject.SetActive(false);
            img.GameObject.SetActive(false);
            n.cards.Add(img);
        }
        return n;
    }
}
