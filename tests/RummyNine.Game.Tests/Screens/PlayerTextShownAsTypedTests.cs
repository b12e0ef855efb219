/*
 * Checks that markup typed into names comes out as plain characters. Each test puts tagged text
 * into the game's own data or view, lets the screen draw it, and reads back the runs of the Text
 * that results. Drawn joins those runs and AssertAsTyped compares them with the input, so a tag
 * that was swallowed shows as missing text and a tag that was obeyed shows as a change of weight.
 */
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Account;
using RummyNine.Game.Match;
using RummyNine.Game.Online;
using RummyNine.Game.Gameplay.Views;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Invitation;
using RummyNine.Game.Screens.Popups;
using RummyNine.Game.Tests.Screens.Menus;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Game.Tests.Screens;

/// <summary>Whatever a player wrote is drawn as typed: no tag in a name or a room name changes how it looks.</summary>
public sealed class PlayerTextShownAsTypedTests
{
    private const string Typed = "<b>Ann</b><size=70>";

    /// <summary>
    /// A text is split into runs wherever its look changes, so joining them gives the visible
    /// characters whatever the styling.
    /// </summary>
    private static string Drawn(Text text) => string.Concat(text.Runs.Select(r => r.Text));

    /// <summary>
    /// The weight is checked run by run: had the b tag been obeyed, only part of the text would be
    /// bold. The caller passes the label's own weight.
    /// </summary>
    private static void AssertAsTyped(Text text, string typed, bool bold = false)
    {
        Assert.Equal(typed, Drawn(text));
        Assert.All(text.Runs, r => Assert.Equal(bold, r.Bold));
    }

    [Fact]
    public void A_name_with_markup_is_drawn_as_typed_in_the_main_menu_and_the_profile()
    {
        using var s = new MenuTestScene();
        s.Listener<RummyNine.Game.Screens.Start.StartMenuEventListener>(States.Start).OnGuestLoginResponse(PopupsManager.Responses.positive);
        s.Settle();
        // The name is changed behind the menu's back, so the main menu is left and entered again
        // before its label is read.
        s.Scene.GetInstance<AccountServiceManager>()!.playerData.Username = Typed;
        s.Menu.ChangeState(States.GameMode);
        s.Settle();
        s.Menu.ChangeState(States.Main);
        s.Settle();
        // The label is bold by its own look; the name's tags change nothing.
        AssertAsTyped(s.Find("Canvas/Menus/MainMenuScreen/PlayerName").GetComponent<Text>()!, Typed, bold: true);
        s.Menu.ChangeState(States.Profile);
        s.Settle();
        AssertAsTyped(s.Listener<RummyNine.Game.Screens.Profile.ProfileMenuEventListener>(States.Profile).playerName, Typed, bold: true);
    }

    [Fact]
    public void Another_players_name_with_markup_is_drawn_as_typed_at_its_seat()
    {
        var services = SceneServices.Recording();
        var scene = GameSceneBuilder.Build(services, new GameSceneOptions { Seed = 99, Headless = true, Practice = new PracticeTableOptions { Seats = 3 } });
        using var entered = scene.Enter();
        for (var i = 0; i < 5; i++) scene.Tick(1f / 60f);
        var other = scene.GetInstance<MatchManager>()!.InGamePlayers[1];
        other.SetName(Typed);
        var view = other.GameObject.GetComponent<SeatView>()!;
        view.Refresh();
        // Comparing with the label's own weight keeps this check valid whichever weight the seat
        // view uses.
        AssertAsTyped(view.txt_PlayerName, Typed, view.txt_PlayerName.Bold);

        // Its profile panel at the table too, where the name heads formatted lines.
        var panel = new PlayerProfileHandler();
        panel.Set(other, 100);
        var info = new Text { Content = panel.info };
        Assert.StartsWith(Typed + "\n", Drawn(info));
        // Only the first run is checked, because the lines after the name carry formatting of
        // their own.
        Assert.False(info.Runs[0].Bold);
    }

    [Fact]
    public void A_room_name_in_the_list_and_a_hosts_name_in_an_invitation_are_drawn_as_typed()
    {
        using var s = new MenuTestScene();
        using var entered = s.Scene.Enter();
        var tileObject = new GameObject("Tile");
        var tile = tileObject.AddComponent<RoomButtonTile>();
        tile.nameText = tileObject.AddComponent<Text>();
        tile.Set("<color=red>Den</color>", "", 1, 4, new RummyNine.Game.Match.Data.MatchData());
        AssertAsTyped(tile.nameText, "<color=red>Den</color>");

        var invitation = s.Scene.Root.GetComponentsInChildren<InvitationTile>(includeInactive: true).First();
        invitation.Set("<b>Host</b>", 0, false, 30);
        // The invitation puts the host's name inside a longer sentence, hence Contains and not an
        // exact match.
        Assert.Contains("<b>Host</b>", Drawn(invitation.invitationTxt));
    }
}
