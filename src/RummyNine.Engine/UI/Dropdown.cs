using System.Numerics;

namespace RummyNine.Engine.UI;

/// <summary>
/// A drop-down list: shows the chosen option in <see cref="CaptionText"/>; a click opens a list of the options on top
/// of everything ("Dropdown List" under the scene root, with a full-screen blocker that closes it), and choosing an
/// item sets <see cref="Value"/> and calls <see cref="OnValueChanged"/>.
/// Items are at "Dropdown List/List/Viewport/Content/Item N".
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public const string ListName = "Dropdown List";
    private int value;
    private GameObject? popup;

    public List<DropdownOption> Options { get; } = new();

    public Text? CaptionText { get; set; }
    public Image? CaptionImage { get; set; }

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Height of one item of the open list (0: the drop-down's own height).</summary>
    public float ItemHeight { get; set; }

    public int MaxVisibleItems { get; set; } = 6;

    public Color ListColor { get; set; } = new(250, 250, 250);
    public Color ItemTextColor { get; set; } = new(30, 30, 30);
    public Color SelectedItemColor { get; set; } = new(200, 220, 255);

    public bool IsExpanded => popup is { IsDestroyed: false };

    /// <summary>The open list, when expanded.</summary>
    public GameObject? ListObject => IsExpanded ? popup : null;

    /// <summary>Index of the chosen option (clamped to the options).</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text and picture in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = value >= 0 && value < Options.Count ? Options[value] : null;
        if (CaptionText is not null) CaptionText.Content = option?.Text ?? "";
        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnDestroy() => Hide();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable() || Options.Count == 0) return;
        var root = Scene.Root;
        popup = new GameObject(ListName, root);
        popup.Rect.Stretch();
        var blocker = popup.AddComponent<Image>();
        blocker.Color = Color.Clear;
        popup.AddComponent<Button>().OnClick.AddListener(Hide);

        var world = Rect.WorldRect;
        var itemHeight = ItemHeight > 0 ? ItemHeight : world.Height;
        var visible = Math.Min(Options.Count, Math.Max(1, MaxVisibleItems));
        var height = visible * itemHeight;
        var y = world.Bottom;
        if (y + height > Scene.DesignSize.Y && world.Top - height >= 0) y = world.Top - height;

        var list = UiFactory.CreateScrollList(popup, "List", ListColor);
        list.Rect.Place(Vector2.Zero, new Vector2(world.X, y), new Vector2(world.Width, height), Vector2.Zero);
        var fontSize = CaptionText?.FontSize ?? 22f;
        for (var i = 0; i < Options.Count; i++)
        {
            var index = i;
            var item = UiFactory.CreateButton(list.Content!.GameObject, "Item " + i, Options[i].Text,
                i == value ? SelectedItemColor : ListColor, ItemTextColor, fontSize);
            item.Rect.SizeDelta = new Vector2(world.Width, itemHeight);
            if (item.GameObject.Find("Label")?.GetComponent<Text>() is { } label)
            {
                label.Alignment = TextAlignment.Left;
                label.Rect.Stretch(12, 2, 12, 2);
            }
            item.OnClick.AddListener(() => Choose(index));
        }
        list.Content!.GameObject.GetComponent<LayoutGroup>()?.Rebuild();
        if (value >= 0 && value < Options.Count)
            list.ScrollIntoView(list.Content!.GameObject.Children[value].Rect);
    }

    /// <summary>Closes the list without changing the value.</summary>
    public void Hide()
    {
        if (popup is null) return;
        var p = popup;
        popup = null;
        p.Destroy();
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }

    private void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == value) { RefreshShownValue(); return; }
        value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(v);
    }
}
