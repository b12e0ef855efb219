/*
 * Builds the start screen's objects and connects them to a StartMenuEventListener on the screen
 * object. Build lays out the header, the tabs and a clipped page area; LoginPage, SignupPage and
 * GuestPage then create their contents, the first two assign their input fields to the listener,
 * and each finishes through Page, which adds the focus and slide parts. Tabs and pages are added
 * in the order login, sign-up, guest, because the listener indexes both lists by its States
 * values. The listener's Start relies on this wiring, including the place of each tab's caption.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.Menus;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.Start;

/// <summary>The start screen: the game's name, the three tabs over one panel, the recovery panel and the version label.</summary>
public static class StartScreenBuilder
{
    /// <summary>
    /// The width leaves a 20 margin on both sides of the 600 wide panel. The pages start at y = 96,
    /// below the tabs, and end at 496 of the panel's 520.
    /// </summary>
    public const float PageWidth = 560, PageHeight = 400;

    public static GameObject Build(ScreenContext ctx)
    {
        var screen = ctx.NewScreen("StartScreen");
        // Added before the controls, since their click handlers are bound to its methods; its own
        // references are filled in step by step below.
        var l = screen.AddComponent<StartMenuEventListener>();
        Background(screen);
        Title(screen, L("StartMenu.Key35"));
        BackButton(screen, l.OnClickBackButton);
        // No default button is set here, because each page brings a focus scope with its own.
        var screenScope = screen.AddComponent<FocusScope>();
        screenScope.back = l.OnClickBackButton;
        var suits = Label(screen, "Suits", new RectF(440, 96, 400, 40), "\u2660  <color=#E8474C>\u2665  \u2666</color>  \u2663", 28, new Color(240, 240, 230), TextAlignment.Center);
        // The text carries colour tags for the two red suits, which would appear as plain
        // characters without rich text.
        suits.RichText = true;

        var panel = Panel(screen, "Panel", new RectF(340, 140, 600, 520));
        // The cast fixes the third element's type as Action for the whole array, so the other
        // method names convert to it.
        var tabs = new[] { ("LoginTab", "StartMenu.Key1", (Action)l.OnClickLoginPageButton), ("SignupTab", "StartMenu.Key2", l.OnClickSignUpPageButton), ("GuestTab", "StartMenu.Key3", l.OnClickGuestPageButton) };
        for (var i = 0; i < tabs.Length; i++)
        {
            var (name, key, click) = tabs[i];
            // The tabs start at x = 24, 212 and 400. The last ends at 576, which leaves the same
            // 24 on the right as on the left.
            l.allBtns.Add(TabButton(panel, name, new RectF(24 + i * 188, 22, 176, 54), L(key), click));
        }

        var area = Ui.Node(panel, "Pages", new RectF(20, 96, PageWidth, PageHeight));
        // During a tab change the pages move by a full page width, and the mask keeps them from
        // showing outside the panel.
        area.AddComponent<RectMask>();
        l.allPages.Add(LoginPage(area, l));
        l.allPages.Add(SignupPage(area, l));
        l.allPages.Add(GuestPage(area, l));

        l.gameVersionTxt = Label(screen, "Version", new RectF(980, 684, 280, 26), "", 18, Muted, TextAlignment.Right);
        l.recoveryPanel = RecoveryPanel(screen, l);
        return screen;
    }

    /// <summary>A tab button; its caption sits two levels down (the button's first child's first child).</summary>
    private static Button TabButton(GameObject parent, string name, RectF rect, string caption, Action click)
    {
        var b = Button(parent, name, rect, Face.Blue, "", click);
        var o = b.GameObject;
        // A centred pivot makes the tab scale from its middle. It also changes what the position
        // refers to, hence the rectangle's centre: LoginTab at (24, 22) sized 176 by 54 is placed
        // at (112, 49).
        o.Rect.Pivot = new Vector2(0.5f, 0.5f);
        o.Rect.AnchoredPosition = rect.Center;
        if (o.Find("Label") is { } unused) unused.Destroy();
        var face = Ui.Node(o, "Caption", new RectF(0, 0, rect.Width, rect.Height));
        // The listener's Start finds the caption through Children[0].Children[0], so this node has
        // to come first whatever else the button holds. Moving it or adding a level breaks that
        // lookup.
        face.SetAsFirstSibling();
        var t = Ui.Label(face, "Label", new RectF(0, 0, rect.Width, rect.Height), caption, 24, Color.White, TextAlignment.Center);
        t.AutoSize = true;
        var scale = o.AddComponent<ScaleTweenHandler>();
        scale.openEase = Ease.OutBack;
        scale.duration = 0.2f;
        return b;
    }

    /// <summary>
    /// Called last by each page method, since the default button must exist by then. The page is
    /// looked up by name, so the name must match the one given to Ui.Stretch.
    /// </summary>
    private static GameObject Page(GameObject area, string name, Button defaultButton)
    {
        var page = area.Find(name)!;
        var scope = page.AddComponent<FocusScope>();
        scope.defaultButton = defaultButton;
        // Only a starting value: the listener overwrites it with tabSlideSeconds before each
        // slide.
        page.AddComponent<OffsetTweenHandler>().duration = 0.5f;
        return page;
    }

    private static GameObject LoginPage(GameObject area, StartMenuEventListener l)
    {
        var page = Ui.Stretch(area, "LoginPage");
        Label(page, "EmailLabel", new RectF(0, 6, 560, 28), L("StartMenu.Key4"), 20, Muted);
        l.loginEmail = Field(page, "Email", new RectF(0, 36, 560, 54), L("StartMenu.Key36"), InputContentType.EmailAddress, 128);
        Label(page, "PasswordLabel", new RectF(0, 110, 560, 28), L("StartMenu.Key5"), 20, Muted);
        l.loginPassword = Field(page, "Password", new RectF(0, 140, 560, 54), "", InputContentType.Password, 128);
        LinkButton(page, "ForgotButton", new RectF(300, 204, 260, 36), L("StartMenu.Key8"), l.OnClickForgotPassowrdButton);
        // The main button has the same rectangle on all three pages, centred in the 560 width (130
        // + 300 + 130), so it stays in place when the tab changes.
        var login = Button(page, "LoginButton", new RectF(130, 300, 300, 66), Face.Green, L("StartMenu.Key1"), l.OnClickLoginButton, 28);
        return Page(area, "LoginPage", login);
    }

    /// <summary>
    /// Three rows must fit above the button at y = 300, so the fields are 50 high instead of the
    /// login page's 54, and the last row ends at 254.
    /// </summary>
    private static GameObject SignupPage(GameObject area, StartMenuEventListener l)
    {
        var page = Ui.Stretch(area, "SignupPage");
        Label(page, "NameLabel", new RectF(0, 0, 560, 26), L("StartMenu.Key6"), 20, Muted);
        l.username = Field(page, "Username", new RectF(0, 28, 560, 50), L("StartMenu.Key37"), InputContentType.Standard, 32);
        Label(page, "EmailLabel", new RectF(0, 88, 560, 26), L("StartMenu.Key4"), 20, Muted);
        l.signUpEmail = Field(page, "Email", new RectF(0, 116, 560, 50), L("StartMenu.Key36"), InputContentType.EmailAddress, 128);
        Label(page, "PasswordLabel", new RectF(0, 176, 272, 26), L("StartMenu.Key5"), 20, Muted);
        l.signUpPassword = Field(page, "Password", new RectF(0, 204, 272, 50), "", InputContentType.Password, 128);
        // The two password fields share a row: 272 + 16 + 272 fills the 560 width.
        Label(page, "ConfirmLabel", new RectF(288, 176, 272, 26), L("StartMenu.Key7"), 20, Muted);
        l.confirmPassord = Field(page, "Confirm", new RectF(288, 204, 272, 50), "", InputContentType.Password, 128);
        var signup = Button(page, "SignupButton", new RectF(130, 300, 300, 66), Face.Green, L("StartMenu.Key2"), l.OnClickSignUpButton, 28);
        return Page(area, "SignupPage", signup);
    }

    /// <summary>
    /// Has no input fields, so it assigns nothing to the listener. Its button only opens the
    /// question popup, and guest play starts from the answer.
    /// </summary>
    private static GameObject GuestPage(GameObject area, StartMenuEventListener l)
    {
        var page = Ui.Stretch(area, "GuestPage");
        var text = Label(page, "Text", new RectF(20, 40, 520, 180), L("StartMenu.Key34"), 24, null, TextAlignment.Center);
        text.Wrap = true;
        var guest = Button(page, "GuestButton", new RectF(130, 300, 300, 66), Face.Green, L("StartMenu.Key9"), l.OnClickPlayAsGuestButton, 28);
        return Page(area, "GuestPage", guest);
    }

    /// <summary>A button drawn as underlined-looking text, for small secondary actions.</summary>
    private static Button LinkButton(GameObject parent, string name, RectF rect, string caption, Action click)
    {
        var o = Ui.Node(parent, name, rect);
        // The image is invisible but takes the pointer over the whole rectangle, so a click beside
        // the letters counts too.
        var hit = Ui.Image(o, null, Color.Clear, raycast: true);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = hit;
        b.OnClick.AddListener(click);
        Ui.Label(o, "Label", new RectF(0, 0, rect.Width, rect.Height), caption, 20, Accent, TextAlignment.Right);
        return b;
    }

    /// <summary>
    /// Returns the scale handler because the listener opens and closes the panel through it. The
    /// handler sits on the root, so the dark backdrop scales together with the panel.
    /// </summary>
    private static ScaleTweenHandler RecoveryPanel(GameObject screen, StartMenuEventListener l)
    {
        var root = Ui.Stretch(screen, "RecoveryPanel");
        // Covers the whole screen and takes pointer hits, so the tabs and fields behind it can't
        // be clicked while the panel is open.
        Ui.Image(root, null, new Color(0, 0, 0, 150), raycast: true);
        var panel = Panel(root, "Panel", new RectF(370, 190, 540, 340));
        Label(panel, "Title", new RectF(20, 18, 500, 44), L("StartMenu.Key30"), 30, Accent, TextAlignment.Center, true);
        var body = Label(panel, "Body", new RectF(30, 70, 480, 70), L("StartMenu.Key28"), 20, null, TextAlignment.Center);
        body.Wrap = true;
        l.accountEmail = Field(panel, "Email", new RectF(30, 150, 480, 54), L("StartMenu.Key36"), InputContentType.EmailAddress, 128);
        var send = Button(panel, "SendButton", new RectF(30, 238, 230, 62), Face.Green, L("StartMenu.Key31"), l.OnClickSubmitOnForgotpassword);
        Button(panel, "CancelButton", new RectF(280, 238, 230, 62), Face.Grey, L("StartMenu.Key32"), l.OnClickCloseRecoveryButton);
        var scope = root.AddComponent<FocusScope>();
        // The other scopes built here leave the layer unset; this one is set apart because it lies
        // over them, and its back action closes the panel instead of asking to quit.
        scope.layer = 1;
        scope.defaultButton = send;
        scope.back = l.OnClickCloseRecoveryButton;
        var scale = root.AddComponent<ScaleTweenHandler>();
        scale.duration = 0.2f;
        // Starts hidden, after all parts are in place, until the listener's Animate(true) opens
        // it.
        root.SetActive(false);
        return scale;
    }
}
