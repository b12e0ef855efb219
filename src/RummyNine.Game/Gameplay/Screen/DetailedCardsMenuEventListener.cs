using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Gameplay.Groups;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Gameplay.Screen;

/// <summary>
/// The group view, opened by tapping a group on the table: the group's cards large, the selected
/// hand cards, and two buttons - exchange the group's free joker (move it to the other end) and
/// add the selected cards to the group.
/// </summary>
public sealed class DetailedCardsMenuEventListener : Behaviour
{
    public const int SwitchJokerButton = 0, AddButton = 1, DoneButton = 2;

    /// <summary>The two layouts of the group's cards; <see cref="group"/> is the one in use.</summary>
    public GameObject sequence = null!, set = null!;
    public GameObject group = null!;
    public CardsGroupHandler? selectedGroup;
    public List<Image> selectedCards = new();
    public List<Button> btns = new();
    public GameObject panel = null!;
    public int freeJokerIndex = -1;
    public bool isSet;

    /// <summary>The images of the two layouts, by position (sets: cell row * 3 + column).</summary>
    public List<Image> sequenceImages = new();
    public Image[] setCells = new Image[9];
    public GameplayMenuEventListener? gameplay;

    public bool IsOpen => GameObject.ActiveSelf;

    private MatchManager Match => MatchManager.Instance;

    /// <summary>Opens the view on <paramref name="g"/> (a tap on an active, clickable group).</summary>
    public void Open(CardsGroupHandler g)
    {
        gameplay?.PauseFastForward(true);
        selectedGroup = g;
        // Another seat may add to the group or move its joker while the view is open.
        Watch(g);
        GameObject.SetActive(true);
        GameObject.SetAsLastSibling();
        panel.Rect.LocalScale = new Vector2(0.8f);
        panel.Rect.TweenScale(Vector2.One, 0.2f).SetEase(Ease.OutBack).SetUnscaled();
        OnScreenOpened();
    }

    public void OnScreenOpened()
    {
        if (selectedGroup is not { } g) return;
        EnableButtons(Match.selectedCards.Count > 0, new[] { AddButton });
        isSet = g.Is(CardsGroupHandler.Type.Set);
        RefreshGroupCards();
        RefreshSelectedHandCards();
        freeJokerIndex = isSet ? -1 : g.GetFreeJokerIndex(g.SimpleCards);
        EnableButtons(freeJokerIndex != -1, new[] { SwitchJokerButton });
    }

    public void RefreshGroupCards()
    {
        if (selectedGroup is not { } g) return;
        sequence.SetActive(!isSet);
        set.SetActive(isSet);
        group = isSet ? set : sequence;
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        if (isSet)
        {
            // The set's nine cells as they lie on the table: three rows of three columns.
            var cells = g.Cells;
            for (var i = 0; i < setCells.Length; i++)
            {
                var card = i < cells.Count ? cells[i].card : null;
                setCells[i].GameObject.SetActive(card is not null);
                if (card is not null && sprites is not null) setCells[i].Sprite = sprites.GetCard(card, false);
            }
            return;
        }
        var list = g.SimpleCards;
        for (var i = 0; i < sequenceImages.Count; i++)
        {
            var shown = i < list.Count;
            sequenceImages[i].GameObject.SetActive(shown);
            if (shown && sprites is not null) sequenceImages[i].Sprite = sprites.GetCard(list[i], false);
        }
        // Centre the row.
        var width = list.Count == 0 ? 0 : 70 + (list.Count - 1) * 52f;
        group.Rect.AnchoredPosition = new Vector2((900 - width) / 2, group.Rect.AnchoredPosition.Y);
    }

    public void RefreshSelectedHandCards()
    {
        var sel = Match.SelectedCards();
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        for (var i = 0; i < selectedCards.Count; i++)
        {
            var shown = i < sel.Count;
            selectedCards[i].GameObject.SetActive(shown);
            if (shown && sprites is not null) selectedCards[i].Sprite = sprites.GetCard(sel[i], false);
        }
        // Centred under the group, as the group's row is.
        if (selectedCards.Count > 0 && selectedCards[0].GameObject.Parent is { } row)
        {
            var count = Math.Min(sel.Count, selectedCards.Count);
            var width = count == 0 ? 0 : 70 + (count - 1) * 52f;
            row.Rect.AnchoredPosition = new Vector2((900 - width) / 2, row.Rect.AnchoredPosition.Y);
        }
    }

    public void OnClickSwitchFreeJokerButton()
    {
        var m = Match;
        if (!m.turnSettings.isMyTurn || selectedGroup is null)
        {
            m.Popups.ShowNotice(L("GameplayMenu.Key32") + "!", L("GameplayMenu.Key33") + "!");
            return;
        }
        if (m.Hooks.Tutorial is { HasPendingTask: true } t) t.PerformTask();
        if (freeJokerIndex != -1) selectedGroup.SwitchFreeJoker(freeJokerIndex, false);
        OnScreenOpened();
    }

    public void OnClickMeldButton()
    {
        if (selectedGroup is not { } g) return;
        Match.AddSelectedCardsToGroup(g, () => OnMeldSuccess(0));
        if (IsOpen) OnScreenOpened();
    }

    /// <summary>The answer to the success popup: the view closes as by its done button (the tutorial waits for that).</summary>
    public void OnMeldSuccess(int response) => OnClickDoneGroupButton();

    private CardsGroupHandler? watched;

    private void Watch(CardsGroupHandler? g)
    {
        if (watched is not null) watched.DisplayChanged -= OnGroupChanged;
        watched = g;
        if (g is not null) g.DisplayChanged += OnGroupChanged;
    }

    private void OnGroupChanged(CardsGroupHandler g)
    {
        if (IsOpen && ReferenceEquals(g, selectedGroup)) OnScreenOpened();
    }

    protected override void OnDestroy() => Watch(null);

    public void OnClickDoneGroupButton()
    {
        Watch(null);
        selectedGroup = null;
        if (Match.Hooks.Tutorial is { HasPendingTask: true } t) t.PerformTask();
        Close();
    }

    /// <summary>Closes the view and resumes a paused fast-forward.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        GameObject.SetActive(false);
        Watch(null);
        selectedGroup = null;
        gameplay?.PauseFastForward(false);
    }

    public void EnableButtons(bool enable, IReadOnlyList<int>? indeces)
    {
        if (indeces is null || indeces.Count == 0) for (var i = 0; i < btns.Count; i++) SetButton(i, enable);
        else foreach (var i in indeces) if (i >= 0 && i < btns.Count) SetButton(i, enable);
    }

    /// <summary>Opacity of a button that cannot act now: plainly faded, label and icon too.</summary>
    public const float InactiveAlpha = 0.38f;

    // A tint of the face alone leaves the white label and icon looking ready; the whole button fades
    // instead, and its help says why it cannot act.
    private void SetButton(int index, bool enable)
    {
        var b = btns[index];
        b.Interactable = enable;
        var group = b.GameObject.GetComponent<CanvasGroup>() ?? b.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = enable ? 1f : InactiveAlpha;
        b.TooltipText = (index, enable) switch
        {
            (SwitchJokerButton, true) => L("GameplayMenu.Key216"),
            (SwitchJokerButton, false) => L("TableHelp.Key40"),
            (AddButton, true) => L("GameplayMenu.Key218"),
            (AddButton, false) => L("TableHelp.Key41"),
            _ => b.TooltipText,
        };
    }

    private static string L(string key) => LocalizationManager.Localize(key);

    public static DetailedCardsMenuEventListener Build(GameObject canvas)
    {
        var s = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var root = Ui.Stretch(canvas, "GroupView");
        Ui.Image(root, null, new Color(0, 0, 0, 150), raycast: true);
        var v = root.AddComponent<DetailedCardsMenuEventListener>();
        var panel = Ui.Centered(root, "Panel", new Vector2(640, 360), new Vector2(900, 480));
        v.panel = panel;
        Ui.Image(panel, s?.DarkPanel, sliced: true, raycast: true);
        Ui.Label(panel, "Title", new RectF(20, 10, 860, 40), L("GameplayMenu.Key213"), 28, Ui.TextGold, TextAlignment.Center, true);
        v.sequence = Ui.Node(panel, "Sequence", new RectF(40, 60, 820, 110));
        for (var i = 0; i < 14; i++)
        {
            var img = Ui.Image(v.sequence, $"Card{i}", new RectF(i * 52, 0, 70, 107), null);
            img.GameObject.SetActive(false);
            v.sequenceImages.Add(img);
        }
        v.set = Ui.Node(panel, "Set", new RectF(340, 54, 260, 140));
        // Cells 0-8 as row * 3 + column; the base row lowest and drawn on top, as on the table.
        for (var row = 2; row >= 0; row--)
            for (var col = 0; col < 3; col++)
                v.setCells[row * 3 + col] = Ui.Image(v.set, $"Cell{row * 3 + col}", new RectF(col * 80, (2 - row) * 16, 70, 107), null);
        v.set.SetActive(false);
        v.group = v.sequence;
        Ui.Label(panel, "SelectedTitle", new RectF(20, 200, 860, 28), L("GameplayMenu.Key214"), 20, Ui.TextLight, TextAlignment.Center);
        var selRow = Ui.Node(panel, "SelectedCards", new RectF(130, 232, 640, 110));
        for (var i = 0; i < 12; i++)
        {
            var img = Ui.Image(selRow, $"Card{i}", new RectF(i * 52, 0, 70, 107), null);
            img.GameObject.SetActive(false);
            v.selectedCards.Add(img);
        }
        v.btns.Add(Ui.Button(panel, "SwitchJokerButton", new RectF(80, 400, 250, 58), s?.BlueButton ?? Engine.Graphics.Sprite.White, L("GameplayMenu.Key215"),
            s?.Icons.GetValueOrDefault(TableArt.Icon.Swap), L("GameplayMenu.Key216"), v.OnClickSwitchFreeJokerButton, 20));
        v.btns.Add(Ui.Button(panel, "AddButton", new RectF(350, 400, 250, 58), s?.GreenButton ?? Engine.Graphics.Sprite.White, L("GameplayMenu.Key217"),
            s?.Icons.GetValueOrDefault(TableArt.Icon.Add), L("GameplayMenu.Key218"), v.OnClickMeldButton, 20));
        v.btns.Add(Ui.Button(panel, "DoneButton", new RectF(620, 400, 200, 58), s?.GreyButton ?? Engine.Graphics.Sprite.White, L("GameplayMenu.Key219"),
            s?.Icons.GetValueOrDefault(TableArt.Icon.Close), L("GameplayMenu.Key220"), v.OnClickDoneGroupButton, 20));
        root.SetActive(false);
        return v;
    }
}
