/*
 * Builds the rules screen: four pages from Pages plus a last one for the keyboard, each with a
 * tab, a paragraph node and a dot. The listener receives these in page order, because it matches
 * tabs, pages and title keys by index. Tabs and arrows ask the pagination for a page, and its
 * change event makes the listener switch the visible page, the title and the tab colours. Each
 * LocalizedParagraph composes its own text when enabled, so the labels are created empty.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;
using RummyNine.Game.Localization;
using RummyNine.Game.Presentation;
using RummyNine.Game.Screens.Menus;
using static RummyNine.Game.Screens.Menus.MenuLook;

namespace RummyNine.Game.Screens.HowToPlay;

/// <summary>The how-to-play screen: a tab per rule page, the page's paragraphs, arrows and dots, and the play-demo button.</summary>
public static class HowToPlayScreenBuilder
{
    /// <summary>Per page: the key of its title and the numbers of its paragraph keys ("TutorialMenu.Key" + number).</summary>
    public static readonly (string TitleKey, int First, int End)[] Pages =
    {
        ("TutorialMenu.Key2", 3, 8),
        ("TutorialMenu.Key10", 11, 16),
        ("TutorialMenu.Key20", 21, 26),
        ("TutorialMenu.Key30", 31, 36),
    };

    /// <summary>The last page: playing the table with the keyboard.</summary>
    public const string KeysTitleKey = "Wording.Key18";

    /// <summary>
    /// Full keys, unlike the number ranges in Pages, so this page needs the paragraph's other
    /// method.
    /// </summary>
    public static readonly string[] KeysPageLines = ["Wording.Key19", "Wording.Key20", "Wording.Key21", "Wording.Key22", "Wording.Key23", "Wording.Key24"];

    /// <summary>
    /// The added one is the keyboard page: 4 + 1 = 5, which also sets the tab width and the dot
    /// spacing.
    /// </summary>
    private static int PageCount => Pages.Length + 1;

    private static string TitleOf(int page) => page < Pages.Length ? Pages[page].TitleKey : KeysTitleKey;

    public static GameObject Build(ScreenContext ctx)
    {
        var screen = ctx.NewScreen("HowToPlayScreen");
        var l = screen.AddComponent<HowToPlayMenuEventListener>();
        Background(screen);
        Title(screen, L("Menus.Key103"));
        BackButton(screen, l.OnClickBackButton);

        var tabs = Ui.Node(screen, "Tabs", new RectF(140, 104, 1000, 54));
        var tabWidth = 1000f / PageCount;
        for (var i = 0; i < PageCount; i++)
        {
            // The click handler captures this copy; capturing i itself would make each tab ask for
            // the loop's final value, 5.
            var page = i;
            l.tabs.Add(Button(tabs, "Tab" + i, new RectF(i * tabWidth + 6, 0, tabWidth - 12, 54), Face.Grey, L(TitleOf(i)), () => l.OnClickPage(page), 20));
        }

        var panel = Panel(screen, "Panel", new RectF(140, 168, 1000, 400));
        l.selectedTitle = Label(panel, "SelectedTitle", new RectF(30, 16, 940, 44), "", 30, Accent, TextAlignment.Center, true);
        var pagesRoot = Ui.Node(panel, "Pages", new RectF(70, 70, 860, 310));
        for (var i = 0; i < PageCount; i++)
        {
            var page = Ui.Node(pagesRoot, "Page" + i, new RectF(0, 0, 860, 310));
            var text = Label(page, "Text", new RectF(0, 0, 860, 310), "", 21, null, TextAlignment.TopLeft);
            text.Wrap = true;
            text.AutoSize = true;
            text.MinFontSize = 15;
            var paragraph = text.GameObject.AddComponent<LocalizedParagraph>();
            // The end is not included: (3, 8) yields the keys numbered 3 to 7, five paragraphs.
            if (i < Pages.Length) paragraph.range = (Pages[i].First, Pages[i].End);
            else
            {
                paragraph.method = LocalizedParagraph.Method.M2;
                paragraph.miscellaneousKeys = KeysPageLines;
            }
            paragraph.preFix = "\u2022 ";
            // Compose already puts a line break after each line but the last, so this second one
            // leaves an empty line between paragraphs.
            paragraph.postFix = "\n";
            l.pages.Add(page);
            l.pageTitleKeys.Add(TitleOf(i));
        }
        Button(panel, "PreviousButton", new RectF(10, 180, 50, 60), Face.Grey, "\u2039", l.OnClickPreviousPage, 30, tooltip: L("TutorialMenu.Key52"));
        Button(panel, "NextButton", new RectF(940, 180, 50, 60), Face.Grey, "\u203A", l.OnClickNextPage, 30, tooltip: L("TutorialMenu.Key53"));

        var dots = Ui.Node(screen, "Pagination", new RectF(590, 580, 100, 24));
        var pagination = dots.AddComponent<PaginationHandler>();
        // With five pages each slot is 20 wide, and the 16-wide dot centred in it keeps 2 free on
        // either side.
        var step = 100f / PageCount;
        for (var i = 0; i < PageCount; i++)
        {
            var slot = Ui.Node(dots, "Slot" + i, new RectF(i * step, 0, step, 24));
            var dot = Ui.Centered(slot, "Dot", new System.Numerics.Vector2(step / 2, 12), new System.Numerics.Vector2(16, 16));
            Ui.Image(dot, null, Accent);
            pagination.pageBtns.Add(dot.AddComponent<ScaleTweenHandler>());
        }
        // The listener's OnEnable uses pagination and selectedTitle without a null check, so both
        // must be set before it first runs.
        l.pagination = pagination;

        var demoText = Label(screen, "PlayDemoText", new RectF(140, 624, 700, 60), L("TutorialMenu.Key51"), 21, Muted, TextAlignment.Left);
        demoText.Wrap = true;
        var demo = Button(screen, "PlayDemoButton", new RectF(880, 620, 260, 66), Face.Green, L("TutorialMenu.Key50"), l.OnClickPlayDemoButton, 26);

        var scope = screen.AddComponent<FocusScope>();
        scope.defaultButton = demo;
        scope.back = l.OnClickBackButton;
        return screen;
    }
}
