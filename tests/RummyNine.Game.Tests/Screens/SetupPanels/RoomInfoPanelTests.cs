/*
 * Opens the text-entry panel in a menu scene, fills its field and presses save or close. A refused
 * text raises a popup, leaves the panel open and does not reach the callback given to Open. An
 * accepted text goes to that callback and the panel closes.
 */
using RummyNine.Engine;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Screens.SetupPanels;
using RummyNine.Game.Tests.Screens.Menus;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Tests.Screens.SetupPanels;

/// <summary>The text-entry panel for a room name or password: restricted characters, the length, and what it hands on.</summary>
public sealed class RoomInfoPanelTests
{
    /// <summary>
    /// The builder is given 3 as the length, and a text must be longer than that: "abc" is refused,
    /// "abcd" passes. "ab_cd" has five characters, so only the underscore can be the reason for its
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData("abc", RoomInfoMenuEventListener.Type.Name, "Name too short!", null)]
    [InlineData("abc", RoomInfoMenuEventListener.Type.Password, "Password too short!", null)]
    [InlineData("ab_cd", RoomInfoMenuEventListener.Type.Name, "Not allowed!", null)]
    [InlineData("abcd", RoomInfoMenuEventListener.Type.Name, null, "abcd")]
    public void A_text_of_exactly_the_minimum_is_refused_and_a_restricted_character_too(string text, RoomInfoMenuEventListener.Type type, string? title, string? handed)
    {
        using var s = new MenuTestScene();
        var panel = SetupPanelsBuilder.RoomInfo(s.Screen(States.Start), type, 3);
        // Stays null unless the callback runs, so a null at the end shows that nothing was handed
        // on.
        string? got = null;
        panel.Open(t => got = t, "Continue");
        s.Settle();
        Assert.Equal("Continue", panel.btnText.Content);
        panel.field.SetTextWithoutNotify(text);
        panel.OnClickSaveButton();
        Assert.Equal(handed, got);
        Assert.Equal(title is not null, s.Popup.IsOpen);
        if (title is not null)
        {
            Assert.Equal(title, s.Popup.header.Content);
            Assert.True(panel.IsOpen);
        }
        else Assert.False(panel.IsOpen);
        if (type == RoomInfoMenuEventListener.Type.Name && text.Contains('_')) Assert.Equal("The character _ cannot be used here...", s.Popup.body.Content);
    }

    [Fact]
    public void Each_opening_starts_with_an_empty_field()
    {
        using var s = new MenuTestScene();
        var panel = SetupPanelsBuilder.RoomInfo(s.Screen(States.Start), RoomInfoMenuEventListener.Type.Password, 3);
        panel.Open(_ => { }, "Join");
        panel.field.SetTextWithoutNotify("secret");
        panel.OnClickCloseButton(false);
        panel.Open(_ => { }, "Join");
        // The text from the first opening must not come back, which matters most for a password.
        Assert.Equal("", panel.field.Content);
    }
}
