/*
 * Signs a player in through the menus, changes one card value on the practice screen and reads the
 * result back from a real account service. The account is registered directly with the server, and
 * its session token is later used to fetch the stored data, so the last check does not rely on
 * what the client remembers.
 */
using System.Net.Http.Json;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Screens.Practice;
using RummyNine.Protocol.Account;
using RummyNine.Server.Tests.Support;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Server.Tests.Screens;

/// <summary>The card-values panel of a signed-in player: values kept as default go to the account service.</summary>
public sealed class CardValuesServerTests : IAsyncLifetime
{
    private AccountTestServer server = null!;

    public async Task InitializeAsync() => server = await AccountTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void Values_saved_as_default_reach_the_players_data_on_the_service()
    {
        // Registered before the client exists; the token is kept for reading the data at the end.
        var auth = MenuClient.Sync(() => server.RegisterAsync("Fay", "fay@example.com"));
        using var c = new MenuClient(server.BaseAddress, new MemorySettingsStore());
        c.Type("Canvas/Menus/StartScreen/Panel/Pages/LoginPage/Email", "fay@example.com");
        c.Type("Canvas/Menus/StartScreen/Panel/Pages/LoginPage/Password", "secret1");
        c.Click("Canvas/Menus/StartScreen/Panel/Pages/LoginPage/LoginButton");
        c.UntilScreen(States.Main);
        c.Menu.ChangeState(States.Practice);
        c.UntilScreen(States.Practice);

        const string panel = "Canvas/Menus/PracticeScreen/CardsValuesPanel/Panel";
        c.Click("Canvas/Menus/PracticeScreen/Panel/ChangeValuesButton");
        c.Settle();
        var values = c.Menu.MenuOf(States.Practice)!.GetComponent<PracticeMatchMenuEventListener>()!.changeValuesPanel;
        // Choice 5 of the first card is stored as 20, the first number of the text checked at the
        // end.
        values.cardValues[0].Value = 5;
        // The switch has to be on already, since the test saves without touching it.
        Assert.True(values.saveAsDefault.IsOn);
        c.Click(panel + "/SaveButton");
        // Checked right after the click, before the service's answer is waited for.
        Assert.True(c.Loading.IsOpen);
        Assert.Equal("Saving your card values...", c.Loading.title.Content);
        c.Until(() => !values.IsOpen && !c.Loading.IsOpen, "the values saved");
        Assert.False(c.Popup.IsOpen);

        var response = MenuClient.Sync(() => server.SendAsync(HttpMethod.Get, AccountRoutes.Data, auth.SessionToken));
        var data = MenuClient.Sync(() => response.Content.ReadFromJsonAsync<PlayerDataResponse>())!;
        // Five values joined by bars; the test changed only the first.
        Assert.Equal("20|10|10|10|11", data.Data!["HonorCards"]);
    }
}
