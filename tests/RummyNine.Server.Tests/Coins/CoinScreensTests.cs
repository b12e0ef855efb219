using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Screens.Popups;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Server.Accounts.Coins;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Tests.Screens;
using RummyNine.Server.Tests.Support;
using States = RummyNine.Game.Screens.Menus.MenuManager.States;

namespace RummyNine.Server.Tests.Coins;

/// <summary>The game's screens with a signed-in player: the coins shown are the server's.</summary>
// One server for the class: each test signs in accounts of its own names.
public sealed class CoinScreensTests(AccountServerFixture fixture) : IClassFixture<AccountServerFixture>
{
    private const string Menu = "Canvas/Menus/MainMenuScreen";
    private readonly AccountTestServer server = fixture.Server;

    private string token = "";

    private MenuClient SignedIn(string name)
    {
        token = MenuClient.Sync(() => server.RegisterAsync(name, name + "@example.com")).SessionToken;
        var c = new MenuClient(server.BaseAddress, new MemorySettingsStore());
        c.Type("Canvas/Menus/StartScreen/Panel/Pages/LoginPage/Email", name + "@example.com");
        c.Type("Canvas/Menus/StartScreen/Panel/Pages/LoginPage/Password", "secret1");
        c.Click("Canvas/Menus/StartScreen/Panel/Pages/LoginPage/LoginButton");
        c.UntilScreen(States.Main);
        c.Until(() => c.Scene.GetInstance<RummyNine.Game.Account.AccountServiceManager>()!.AdvertsLeftToday is not null, "the server's balance");
        return c;
    }

    private static string CoinsText(MenuClient c) => c.Find(Menu + "/Coins/Count").GetComponent<Text>()!.Content;

    [Fact]
    public void The_rewarded_video_pays_the_servers_coins_and_says_how_many_are_left_until_none_are()
    {
        using var c = SignedIn("vic");
        var shown = 0;
        c.Menu.Hooks.ShowRewardedAd = done =>
        {
            shown++;
            done(true);
            return true;
        };
        for (var i = 1; i <= CoinEconomy.RewardedAdsPerDay; i++)
        {
            c.Click(Menu + "/WatchAdButton");
            c.UntilPopup();
            Assert.Contains($"{CoinEconomy.RewardedAdsPerDay - i} of {CoinEconomy.RewardedAdsPerDay} rewarded videos left today", c.Popup.body.Content);
            c.Popup.OnClickButton(PopupsManager.Responses.neutral);
            c.Tick();
        }
        var paid = CoinEconomy.DefaultCoins + CoinEconomy.RewardedAdsPerDay * CoinEconomy.RewardedAdPrize;
        Assert.Equal(paid, c.Economy.coins.Count);
        Assert.Equal(paid.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), CoinsText(c));

        // Today's videos are used up: the limit is said, and no video that pays nothing is shown.
        c.Click(Menu + "/WatchAdButton");
        Assert.True(c.Popup.IsOpen);
        Assert.Contains($"0 of {CoinEconomy.RewardedAdsPerDay} rewarded videos left today", c.Popup.body.Content);
        Assert.Equal(CoinEconomy.RewardedAdsPerDay, shown);
        Assert.Equal(paid, c.Economy.coins.Count);
    }

    [Fact]
    public void A_coin_change_the_device_makes_by_itself_is_never_shown()
    {
        using var c = SignedIn("wes");
        c.Scene.MakeCurrent();
        c.Economy.coins.UpdateCoins(5000, false);
        Assert.False(c.Economy.ConsumeCoins(CoinEconomy.DefaultCoins + 1));
        c.Tick();
        Assert.Equal(CoinEconomy.DefaultCoins, c.Economy.coins.Count);
        Assert.Equal(CoinEconomy.DefaultCoins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), CoinsText(c));
    }

    [Theory]
    [InlineData("a recorded win")]
    [InlineData("a win without a record")]
    [InlineData("a loss")]
    public void A_practice_match_takes_its_fee_on_the_server_and_shows_only_the_prize_the_server_paid(string end)
    {
        const string Practice = "Canvas/Menus/PracticeScreen";
        var won = end != "a loss";
        using var c = SignedIn(end switch { "a recorded win" => "xan", "a loss" => "yul", _ => "zed" });
        c.Click(Menu + "/PlayButton");
        c.Settle();
        c.Click("Canvas/Menus/GameModeScreen/PracticeCard/PracticeButton");
        c.Settle();
        var fee = CoinEconomy.PracticeOffline.EntryFee;

        // Choosing the table is free until the match starts; backing out costs nothing.
        c.Click(Practice + "/Panel/PlayButton");
        c.Settle();
        c.Click(Practice + "/GameTypePanel/Panel/CloseButton");
        c.Settle();
        Assert.Equal(CoinEconomy.DefaultCoins, c.Economy.coins.Count);
        c.Click(Practice + "/Panel/PlayButton");
        c.Settle();
        c.Click(Practice + "/GameTypePanel/Panel/SingleButton");
        c.Until(() => c.Menu.currentState == States.Gameplay, "the table");
        Assert.Equal(CoinEconomy.DefaultCoins - fee, c.Economy.coins.Count);
        var account = c.Scene.GetInstance<RummyNine.Game.Account.AccountServiceManager>()!;
        Assert.NotNull(account.PracticeSeed);

        if (end == "a recorded win")
        {
            // The hands as the game's record gives them: the table the game paid for, dealt from the server's seed (here
            // one the test chose, so that the player's seat wins).
            MenuClient.Sync(async () =>
            {
                using var scope = server.Services.CreateScope();
                var matches = scope.ServiceProvider.GetRequiredService<AccountDbContext>().Set<PracticeMatch>();
                var row = await matches.SingleAsync(m => m.Ticket == account.PracticeTicket);
                var (seed, match) = PracticeMatchPlayer.FindSeed(PracticeTables.Read(row.Table)!, playerWins: true);
                await matches.Where(m => m.Ticket == row.Ticket).ExecuteUpdateAsync(u => u.SetProperty(m => m.Seed, seed));
                account.PracticeRecord = match.Record;
                return 0;
            });
        }

        // The end of the match as the results panel settles it.
        var results = c.Scene.GetInstance<RummyNine.Game.Managers.ReferenceManager>()!.gameConclusionHandler!;
        c.Scene.MakeCurrent();
        results.OnGameFinished(won, won ? fee : 0);
        var expected = end == "a recorded win" ? CoinEconomy.DefaultCoins : CoinEconomy.DefaultCoins - fee;
        c.Until(() => !c.Loading.IsOpen && (won ? c.Popup.IsOpen : c.Economy.coins.Count == expected), "the server's answer");
        Assert.Equal(expected, c.Economy.coins.Count);
        Assert.Equal(expected, MenuClient.Sync(async () =>
        {
            var response = await server.SendAsync(HttpMethod.Get, CoinRoutes.Balance, token);
            return (await System.Net.Http.Json.HttpContentJsonExtensions.ReadFromJsonAsync<CoinBalanceResponse>(response.Content))!.Balance;
        }));
        if (!won) return;
        // The popup shows what the server paid, and a win it could not check pays nothing it would show.
        var popup = c.Popup.body.Content;
        switch (end)
        {
            case "a recorded win":
                Assert.Contains($"<color=#11FF00>{fee}</color>", popup);
                break;
            default:
                Assert.Contains("could not check", popup);
                Assert.DoesNotContain("#11FF00", popup);
                break;
        }
    }

    [Fact]
    public void A_practice_match_played_in_the_game_is_recorded_checked_by_the_server_and_paid_only_when_won()
    {
        const string Practice = "Canvas/Menus/PracticeScreen";
        var fee = CoinEconomy.PracticeOffline.EntryFee;
        var seen = new HashSet<bool>();

        // The server's seed decides the cards, so players play a match each until one was won and one lost. Against
        // the practice table's computer players a seat wins about one match in four: 60 matches all lost happen less
        // than once in ten million runs (12, the bound before, failed about one run in thirty).
        for (var played = 0; seen.Count < 2; played++)
        {
            Assert.True(played < 60, $"60 practice matches and only {(seen.Contains(true) ? "wins" : "losses")}");
            using var c = SignedIn("pia" + played);
            var account = c.Scene.GetInstance<RummyNine.Game.Account.AccountServiceManager>()!;
            var match = c.Scene.GetInstance<RummyNine.Game.Match.MatchManager>()!;
            new GameObject("Autopilot", match.GameObject).AddComponent<RummyNine.Game.Online.HumanSeatAutopilot>();
            var before = c.Economy.coins.Count;
            c.Click(Menu + "/PlayButton");
            c.Settle();
            c.Click("Canvas/Menus/GameModeScreen/PracticeCard/PracticeButton");
            c.Settle();
            c.Click(Practice + "/Panel/PlayButton");
            c.Settle();
            // One computer player: the player's plain play wins now and then.
            match.matchData.numberOfPlayer = 2;
            c.Click(Practice + "/GameTypePanel/Panel/SingleButton");
            // The player's seat is played through the player's own controls, the other by the computer player; the record
            // is the one the match started (the end forgets it).
            string? ticket = null;
            RummyNine.Game.Economy.IPracticeMatchRecord? record = null;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while ((ticket is null || account.PracticeTicket is not null) && clock.Elapsed < TimeSpan.FromSeconds(120))
            {
                c.Scene.Tick(0.05f);
                ticket ??= account.PracticeTicket;
                record ??= account.PracticeRecord;
            }
            // Ended: the game asked the server to settle the match, the winner being the table model's.
            Assert.True(ticket is not null && account.PracticeTicket is null, $"the end of match {played + 1} (seen {string.Join(",", seen)}; {c.Menu.currentState}, {match.GameStatus}, ticket {ticket}, popup {(c.Popup.IsOpen ? c.Popup.body.Content : "none")})");
            Assert.NotNull(record);
            var won = match.TableModel?.Match?.WinnerSeat == 0;
            c.Scene.MakeCurrent();
            var expected = won ? before : before - fee;
            c.Until(() => !c.Loading.IsOpen && c.Economy.coins.Count == expected, "the server's answer");

            // The server's own check of what the game sent: this very match, checked, won by the player exactly when the game says so.
            var (table, seed) = MenuClient.Sync(async () =>
            {
                using var scope = server.Services.CreateScope();
                var row = await scope.ServiceProvider.GetRequiredService<AccountDbContext>().Set<PracticeMatch>().SingleAsync(m => m.Ticket == ticket);
                return (row.Table, row.Seed);
            });
            var verdict = PracticeReplayCheck.Check(PracticeTables.Read(table)!, seed, record.HandReplays);
            Assert.True(verdict.Checked, $"match {played + 1}: {verdict.Problem}");
            Assert.Equal(won, verdict.PlayerWon);
            Assert.Equal(expected, MenuClient.Sync(async () =>
            {
                var response = await server.SendAsync(HttpMethod.Get, CoinRoutes.Balance, token);
                return (await System.Net.Http.Json.HttpContentJsonExtensions.ReadFromJsonAsync<CoinBalanceResponse>(response.Content))!.Balance;
            }));
            seen.Add(won);
        }
    }

    [Fact]
    public void A_practice_start_the_server_refuses_for_another_reason_than_the_coins_says_so_and_charges_nothing()
    {
        const string Practice = "Canvas/Menus/PracticeScreen";
        using var c = SignedIn("abe");
        c.Click(Menu + "/PlayButton");
        c.Settle();
        c.Click("Canvas/Menus/GameModeScreen/PracticeCard/PracticeButton");
        c.Settle();
        c.Click(Practice + "/Panel/PlayButton");
        c.Settle();
        // A table the server does not take (no practice match has such a turn time).
        c.Scene.GetInstance<RummyNine.Game.Match.MatchManager>()!.matchData.turnTime = 100_000;
        c.Click(Practice + "/GameTypePanel/Panel/SingleButton");
        c.Until(() => !c.Loading.IsOpen && c.Popup.IsOpen, "the server's answer");
        Assert.Contains(CoinMessages.PracticeTableInvalid, c.Popup.body.Content);
        Assert.NotEqual(States.Gameplay, c.Menu.currentState);
        Assert.Equal(CoinEconomy.DefaultCoins, c.Economy.coins.Count);
    }
}
