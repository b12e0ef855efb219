using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Presentation;

namespace RummyNine.Game.Screens.Popups;

/// <summary>
/// Holds the shared popup, the loading overlay and the short speech-bubble notice. Every screen
/// shows its questions, notices and failures through <see cref="Popup"/>, following the protocol:
/// reset with <c>Settings</c>, <c>Show</c>, and a callback that first closes the popup.
/// </summary>
public sealed class PopupsManager : Manager<PopupsManager>
{
    /// <summary>
    /// The numbers a popup callback receives; MakeButton binds one of them to each button, and
    /// callbacks compare against them.
    /// </summary>
    public static class Responses
    {
        public const int neutral = 0;
        public const int positive = 1;
        public const int negative = -1;
    }

    public PopupMenuEventListener Popup = null!;
    public LoadingMenuEventListener Loading = null!;
    public GameObject Bubble_message = null!;

    /// <summary>Notices that need no answer (refusals and confirmations at the table).</summary>
    public NoticeToast Notice = null!;
    public bool isLogsActive = true;

    /// <summary>
    /// Build assigns Bubble_message only after adding this component, so the field may still be
    /// null here; Build switches the bubble off itself.
    /// </summary>
    protected override void Awake() => Bubble_message?.SetActive(false);

    /// <summary>The usual callback of notices: closes the popup.</summary>
    public static void DefaultCallback(int response) =>
        Instance.Popup.Show(false, "Title", "This is a message.", PopupMenuEventListener.Type.Information, null);

    /// <summary>The usual callback of background saves: hides the loading overlay.</summary>
    public static void DefaultCallback(string? message) => Instance.Loading.Show(false, "");

    /// <summary>A short-lived speech-bubble notice.</summary>
    public async void Show_text_message(string message)
    {
        // The path must match the node names given in Build; if it is not found, the bubble still
        // appears with its previous text.
        if (Bubble_message.Find("Body/Panel/Text")?.GetComponent<Text>() is { } t) t.Content = message;
        Bubble_message.SetActive(true);
        Bubble_message.SetAsLastSibling();
        // Waits one second of real time, whatever the speed of the game, before the bubble is
        // hidden.
        await Task.Delay(1000);
        Bubble_message.SetActive(false);
    }

    /// <summary>Builds the popup, the overlay and the bubble on top of the canvas.</summary>
    public static PopupsManager Build(GameObject managers, GameObject canvas)
    {
        var sprites = SpritesManager.HasInstance ? SpritesManager.Instance : null;
        var m = managers.AddComponent<PopupsManager>();

        var popupRoot = Ui.Stretch(canvas, "Popup");
        var bg = Ui.Image(popupRoot, null, new Color(0, 0, 0, 153), raycast: true);
        var popup = popupRoot.AddComponent<PopupMenuEventListener>();
        popup.BG = bg;
        var panel = Ui.Centered(popupRoot, "Panel", new Vector2(640, 360), new Vector2(600, 320));
        Ui.Image(panel, sprites?.DarkPanel, sliced: true, raycast: true);
        popup.panel = panel;
        popup.header = Ui.Label(panel, "Header", new RectF(20, 16, 560, 48), "", 32, Ui.TextGold, TextAlignment.Center, true);
        // A long title (German and Spanish run longer) takes a smaller font rather than leaving the panel.
        popup.header.AutoSize = true;
        popup.header.MinFontSize = 18;
        popup.body = Ui.Label(panel, "Body", new RectF(30, 72, 540, 160), "", 24, Ui.TextLight, TextAlignment.Center);
        popup.body.Wrap = true;
        popup.body.AutoSize = true;
        popup.body.MinFontSize = 14;

        Text MakeButton(string name, float x, int response, bool positive)
        {
            var face = sprites is null ? null : positive ? sprites.GreenButton : response == Responses.negative ? sprites.RedButton : sprites.BlueButton;
            var b = Ui.Button(panel, name, new RectF(x, 244, 180, 56), face ?? Engine.Graphics.Sprite.White, "", null, null, () => popup.OnClickButton(response), 24);
            return b.GameObject.Find("Label")!.GetComponent<Text>()!;
        }
        popup.neutralBtn = MakeButton("NeutralButton", 210, Responses.neutral, false);
        popup.positiveBtn = MakeButton("PositiveButton", 90, Responses.positive, true);
        popup.negativeBtn = MakeButton("NegativeButton", 330, Responses.negative, false);
        popup.Settings();
        popupRoot.SetActive(false);
        m.Popup = popup;

        var loadingRoot = Ui.Stretch(canvas, "Loading");
        Ui.Image(loadingRoot, null, new Color(0, 0, 0, 140), raycast: true);
        var loading = loadingRoot.AddComponent<LoadingMenuEventListener>();
        var box = Ui.Centered(loadingRoot, "Menu", new Vector2(640, 360), new Vector2(420, 110));
        Ui.Image(box, sprites?.DarkPanel, sliced: true);
        loading.menu = box;
        loading.title = Ui.Label(box, "Title", new RectF(10, 10, 400, 90), "", 26, Ui.TextLight);
        loading.title.Wrap = true;
        loading.title.AutoSize = true;
        loading.title.MinFontSize = 14;
        loadingRoot.SetActive(false);
        m.Loading = loading;

        // Right of the piles, above the hint line: clear of the hand, the piles and the seats; never in the pointer's way.
        var noticeRoot = Ui.Centered(canvas, "Notice", new Vector2(958, 443), new Vector2(470, 110));
        noticeRoot.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var notice = noticeRoot.AddComponent<NoticeToast>();
        Ui.Image(noticeRoot, sprites?.DarkPanel, new Color(255, 255, 255, 235), sliced: true);
        notice.panel = noticeRoot;
        notice.header = Ui.Label(noticeRoot, "Header", new RectF(16, 6, 438, 34), "", 24, Ui.TextGold, TextAlignment.Center, true);
        notice.header.AutoSize = true;
        notice.header.MinFontSize = 16;
        notice.body = Ui.Label(noticeRoot, "Body", new RectF(18, 40, 434, 66), "", 19, Ui.TextLight, TextAlignment.Center);
        notice.body.Wrap = true;
        notice.body.AutoSize = true;
        notice.body.MinFontSize = 11;
        noticeRoot.SetActive(false);
        m.Notice = notice;

        var bubble = Ui.Node(canvas, "Bubble", new RectF(440, 600, 400, 60));
        var body = Ui.Node(bubble, "Body", new RectF(0, 0, 400, 60));
        var bubblePanel = Ui.Node(body, "Panel", new RectF(0, 0, 400, 60));
        Ui.Image(bubblePanel, sprites?.LightPanel, sliced: true);
        Ui.Label(bubblePanel, "Text", new RectF(10, 5, 380, 50), "", 22, new Color(30, 30, 30));
        bubble.SetActive(false);
        m.Bubble_message = bubble;
        return m;
    }
}
