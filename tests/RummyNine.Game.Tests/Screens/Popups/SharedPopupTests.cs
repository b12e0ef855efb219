/*
 * Shows the shared popup and the loading overlay directly, without a screen asking for them,
 * inside the full headless scene. Settings prepares the captions, Show sets the texts, the type
 * and the callback, and a button then hands its response to that callback. As there is a single
 * popup, a later Show takes over whatever an earlier one had set.
 */
using RummyNine.Engine;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Tests.Screens.Menus;

namespace RummyNine.Game.Tests.Screens.Popups;

/// <summary>The one popup every screen shares: its types, its settings and its callbacks; and the loading overlay.</summary>
public sealed class SharedPopupTests
{
    /// <summary>
    /// A question has yes and no, an information has only the neutral button, and a fixed popup has
    /// no button at all, so the player cannot answer it.
    /// </summary>
    [Theory]
    [InlineData(PopupMenuEventListener.Type.Question, false, true)]
    [InlineData(PopupMenuEventListener.Type.Information, true, false)]
    [InlineData(PopupMenuEventListener.Type.Fixed, false, false)]
    public void Each_type_shows_its_own_buttons(PopupMenuEventListener.Type type, bool neutral, bool yesNo)
    {
        using var s = new MenuTestScene();
        s.Popup.Settings();
        s.Popup.Show(true, "Title!", "Message.", type, null);
        Assert.Equal(neutral, s.Find("Canvas/Popup/Panel/NeutralButton").ActiveSelf);
        Assert.Equal(yesNo, s.Find("Canvas/Popup/Panel/PositiveButton").ActiveSelf);
        Assert.Equal(yesNo, s.Find("Canvas/Popup/Panel/NegativeButton").ActiveSelf);
    }

    [Fact]
    public void A_popup_shown_over_an_open_one_replaces_its_texts_and_callback_and_the_first_callback_never_runs()
    {
        using var s = new MenuTestScene();
        var first = 0;
        var second = new List<int>();
        s.Popup.Settings();
        s.Popup.Show(true, "One!", "First.", PopupMenuEventListener.Type.Question, _ => first++);
        s.Popup.Show(true, "Two!", "Second.", PopupMenuEventListener.Type.Information, second.Add);
        Assert.Equal("Two!", s.Popup.header.Content);
        Assert.False(s.Find("Canvas/Popup/Panel/PositiveButton").ActiveSelf);
        // About 18 ticks pass before the click, which goes through the mouse and so needs the
        // button to be shown and in its place.
        s.Seconds(0.3f);
        s.Click("Canvas/Popup/Panel/NeutralButton");
        Assert.Equal(0, first);
        // The list has exactly one entry, so the second callback ran once and got the neutral
        // response.
        Assert.Equal(new[] { PopupsManager.Responses.neutral }, second);
    }

    [Theory]
    [InlineData("Yes", "No", "Yes", "No")]
    [InlineData("Connect", "Not now", "Connect", "Not now")]
    public void Yes_and_No_captions_come_from_the_table_and_other_captions_stay_as_given(string positive, string negative, string shownPositive, string shownNegative)
    {
        using var s = new MenuTestScene();
        var settings = new PopupSettings { positive = positive, negative = negative };
        // The capitalised properties give the caption to show, while the lower-case fields hold
        // what the caller set.
        Assert.Equal(shownPositive, settings.Positive);
        Assert.Equal(shownNegative, settings.Negative);
        s.Popup.Settings(settings);
        Assert.Equal(shownPositive, s.Popup.positiveBtn.Content);
        // Resetting brings the popup's own defaults back.
        s.Popup.Settings();
        Assert.Equal("Yes", s.Popup.positiveBtn.Content);
        Assert.Equal("Ok", s.Popup.neutralBtn.Content);
    }

    [Fact]
    public void The_default_callbacks_close_the_popup_and_hide_the_loading_overlay()
    {
        using var s = new MenuTestScene();
        s.Popup.Settings();
        s.Popup.Show(true, "T!", "M.", PopupMenuEventListener.Type.Information, PopupsManager.DefaultCallback);
        s.Answer(PopupsManager.Responses.neutral);
        Assert.False(s.Popup.IsOpen);
        s.Loading.Show(true, "Saving...");
        Assert.Equal("Saving...", s.Loading.title.Content);
        // The callback has one form for a popup response and one for a text. The cast names the
        // text form, which hides the overlay at once, with no tick needed.
        PopupsManager.DefaultCallback((string?)null);
        Assert.False(s.Loading.IsOpen);
    }
}
