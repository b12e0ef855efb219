/*
 * Pins down how a player's data is kept in memory, marked as changed, reset, turned into a guest
 * and tied to stored credentials. PlayerData holds an ordered array of entries, each with a name,
 * a text value and an isChanged mark; accessors, Set, Reset, Clear and the friend methods differ
 * in which of these they touch. Tests that involve settings or scene components create a
 * SceneHarness first, because PlayerData and PlayerPrefsManager are not handed it and find the
 * current scene's services themselves.
 */
using RummyNine.Engine;
using RummyNine.Engine.Testing;
using RummyNine.Game.Account;
using RummyNine.Game.Economy;
using RummyNine.Game.Persistence;

namespace RummyNine.Game.Tests.Account;

public sealed class PlayerDataTests
{
    /// <summary>
    /// Level n starts at (n - 1) * (n + 3) wins: level 2 at 1 * 5 = 5, level 3 at 2 * 6 = 12, level
    /// 6 at 5 * 9 = 45. The cases sit on both sides of such limits, and a negative count gives
    /// level 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(11, 2)]
    [InlineData(12, 3)]
    [InlineData(21, 4)]
    [InlineData(32, 5)]
    [InlineData(45, 6)]
    [InlineData(44, 5)]
    public void Level_comes_from_matches_won(int matchesWon, int level)
    {
        var data = new PlayerData();
        data.Set("MatchesWon", matchesWon);
        Assert.Equal(level, data.Level);
    }

    [Fact]
    public void Level_of_the_largest_win_count_is_found_without_overflow()
    {
        var level = PlayerData.LevelFor(int.MaxValue);
        // The two checks say that the level's own threshold is reached and the next one is not.
        // The casts to long matter: the level here is 46339, and the next threshold, 46339 *
        // 46343, no longer fits an int.
        Assert.True((long)(level - 1) * (level + 3) <= int.MaxValue);
        Assert.True((long)level * (level + 4) > int.MaxValue);
    }

    [Fact]
    public void Entries_come_in_order_with_their_keys()
    {
        var data = new PlayerData();
        // The order is part of the contract, because the index constants and keyValuePairs both
        // point into this array; Coins, for example, is at position 6. The key spellings must
        // match exactly.
        Assert.Equal(["Username", "AvatarIndex", "MatchesWon", "MatchesPlayed", "WinStreak", "HeightestStreak", "Coins", "Friends", "AvatarsData"],
            data.data.Select(e => e.name));
        // The text value starts as N/A even for the entries that hold numbers.
        Assert.All(data.data, e => Assert.Equal("N/A", e.str_value));
        Assert.Equal(data.data.Length, data.keyValuePairs.Count);
        Assert.Equal(6, data.keyValuePairs["Coins"]);
    }

    [Fact]
    public void Writing_an_accessor_marks_its_entry_only_when_the_value_differs()
    {
        var data = new PlayerData();
        // Coins starts at 0 and Username at N/A, so writing those same values is no change and
        // leaves the mark off.
        data.Coins = 0;
        Assert.False(data.data[PlayerData.CoinsIndex].isChanged);
        data.Coins = 5;
        Assert.True(data.data[PlayerData.CoinsIndex].isChanged);
        data.Username = "N/A";
        Assert.False(data.data[PlayerData.UsernameIndex].isChanged);
        data.Username = "Zed";
        Assert.True(data.data[PlayerData.UsernameIndex].isChanged);
    }

    /// <summary>
    /// Unlike the other accessors tested here, this setter does not compare old and new text.
    /// Reading it serializes avatarsData and leaves the mark alone.
    /// </summary>
    [Fact]
    public void The_avatars_entry_is_marked_even_when_written_with_the_same_text()
    {
        var data = new PlayerData();
        var json = data.AvatarsData;
        Assert.Equal(data.avatarsData.ToJson(), json);
        Assert.False(data.data[PlayerData.AvatarsDataIndex].isChanged);
        data.AvatarsData = json;
        Assert.True(data.data[PlayerData.AvatarsDataIndex].isChanged);
    }

    /// <summary>
    /// Set is the way to load values without flagging them as edits: the values arrive, the marks
    /// stay off, and an unknown key returns false instead of throwing.
    /// </summary>
    [Fact]
    public void Set_by_key_writes_without_marking_and_ignores_unknown_keys()
    {
        var data = new PlayerData();
        Assert.True(data.Set("Coins", 40));
        Assert.True(data.Set("Username", "Amy"));
        Assert.False(data.Set("NoSuchKey", 1));
        Assert.Equal((40, "Amy"), (data.Coins, data.Username));
        Assert.All(data.data, e => Assert.False(e.isChanged));
    }

    [Fact]
    public void Keys_set_by_the_scene_name_the_entries()
    {
        // Keys left out of the initializer keep their default names, as Username does. Set then
        // goes by the new names.
        var data = new PlayerData(new PlayerDataKeys { MatchesWon = "Wins", Coins = "Gold" });
        Assert.True(data.Set("Wins", 5));
        Assert.Equal(5, data.MatchesWon);
        Assert.Equal("Gold", data.data[PlayerData.CoinsIndex].name);
        Assert.Equal("Username", data.data[PlayerData.UsernameIndex].name);
    }

    [Fact]
    public void Reset_marks_every_entry_after_the_name_with_fresh_values()
    {
        var data = new PlayerData();
        // Set leaves the marks off, so the marks checked below come from Reset, apart from the
        // friends entry, which AddFriend may already have marked.
        data.Set("Username", "Bo");
        data.Set("MatchesWon", 9);
        data.AddFriend("Cy", 1, "2");
        data.Reset(750);
        Assert.False(data.data[PlayerData.UsernameIndex].isChanged);
        // Skipping one entry leaves out Username, which is at position 0 and which Reset neither
        // changes nor marks.
        Assert.All(data.data.Skip(1), e => Assert.True(e.isChanged, e.name));
        Assert.Equal((0, 750, "Bo"), (data.MatchesWon, data.Coins, data.Username));
        // An emptied friends list is stored as an empty JSON array, not as the N/A of a new entry.
        Assert.Equal("[]", data.data[PlayerData.FriendsIndex].str_value);
        Assert.Empty(data.friendsList);
        Assert.Equal(data.avatarsData.ToJson(), data.data[PlayerData.AvatarsDataIndex].str_value);
    }

    [Fact]
    public void Reset_takes_the_default_coins_of_the_scenes_economy()
    {
        using var harness = new SceneHarness();
        var economy = new GameObject("Managers", harness.Scene.Root).AddComponent<EconomyManager>();
        economy.defaultCoins = 321;
        var data = new PlayerData();
        // Without an argument, Reset looks up the EconomyManager in the scene, so the component
        // must exist and have its coins set beforehand.
        data.Reset();
        Assert.Equal(321, data.Coins);
    }

    [Fact]
    public void Clear_makes_a_guest_with_the_guest_coins_of_the_device_and_leaves_marks_alone()
    {
        using var harness = new SceneHarness();
        // The device's stored guest coins win over the amount passed to Clear, hence 88 and not
        // 500.
        harness.Services.Settings.SetInt("GUEST_COINS", 88);
        var data = new PlayerData { accountId = "ABC" };
        data.Set("MatchesWon", 3);
        data.Coins = 12; // marked
        data.Clear(500);
        Assert.Equal(("Guest", 0, 88), (data.Username, data.MatchesWon, data.Coins));
        // The mark was set by the Coins accessor above, and Clear does not take it off.
        Assert.True(data.data[PlayerData.CoinsIndex].isChanged);
        Assert.Null(data.accountId);
    }

    [Fact]
    public void Clear_on_a_fresh_device_gives_the_default_coins()
    {
        // The harness starts with no guest coins stored, so Clear falls back to its argument.
        using var scene = new SceneHarness();
        var data = new PlayerData();
        data.Clear(500);
        Assert.Equal(500, data.Coins);
    }

    [Fact]
    public void PlayerWon_counts_streaks_and_wins()
    {
        var data = new PlayerData();
        // The streak runs 1, 2, 0, 1 while the best streak stays at 2, giving four played and
        // three won.
        foreach (var won in new[] { true, true, false, true })
            data.PlayerWon(won);
        Assert.Equal((4, 3, 1, 2), (data.MatchesPlayed, data.MatchesWon, data.WinStreak, data.HeightestStreak));
    }

    [Fact]
    public void Friends_are_added_and_removed_with_the_stored_text_following()
    {
        var data = new PlayerData();
        data.AddFriend("Dee", 4, "7");
        data.AddFriend("Eli", 2, "1");
        Assert.Equal("""[{"name":"Dee","avatarIndex":4,"level":"7"},{"name":"Eli","avatarIndex":2,"level":"1"}]""", data.data[PlayerData.FriendsIndex].str_value);
        // The mark is cleared by hand so that the next check shows what RemoveFriend does on its
        // own.
        data.data[PlayerData.FriendsIndex].isChanged = false;

        var before = data.data[PlayerData.FriendsIndex].str_value;
        // Removing an unknown name returns false and leaves the text as it was, yet still marks
        // the entry.
        Assert.False(data.RemoveFriend("Nobody"));
        Assert.Equal(before, data.data[PlayerData.FriendsIndex].str_value);
        Assert.True(data.data[PlayerData.FriendsIndex].isChanged);

        Assert.True(data.RemoveFriend("Dee"));
        Assert.Equal(["Eli"], data.friendsList.Select(f => f.name));
        Assert.DoesNotContain("Dee", data.data[PlayerData.FriendsIndex].str_value);
    }

    /// <summary>
    /// Assigning Friends changes friendsList alone. AddFriend and RemoveFriend also rewrite the
    /// stored text, so the setter is not a substitute for them.
    /// </summary>
    [Fact]
    public void Writing_Friends_replaces_only_the_list_in_memory()
    {
        var data = new PlayerData();
        data.Friends = [new FriendInfo { name = "Fay", level = "1" }];
        Assert.Equal("Fay", Assert.Single(data.friendsList).name);
        Assert.Equal("N/A", data.data[PlayerData.FriendsIndex].str_value);
        Assert.False(data.data[PlayerData.FriendsIndex].isChanged);
    }

    /// <summary>
    /// One bad element rejects the whole list, such as an avatarIndex given as text or a null item.
    /// The result is null rather than an empty list, so callers can tell bad text from no friends.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"name\":\"x\"}")]
    [InlineData("[{\"name\":\"x\",\"avatarIndex\":\"two\",\"level\":\"1\"}]")]
    [InlineData("[null]")]
    [InlineData("")]
    public void Friends_text_that_does_not_parse_gives_no_list(string json) =>
        Assert.Null(FriendInfo.TryParseList(json));

    [Fact]
    public void Without_a_stored_email_the_player_is_not_kept_signed_in_whatever_the_password_store_holds()
    {
        using var harness = new SceneHarness();
        // A session is stored first, so the missing email alone keeps KeepMeLoggedin false;
        // setting the email turns it true.
        harness.Services.Settings.SetString("PASSWORD", SessionCredential.Encode("tok"));
        var data = new PlayerData();
        Assert.Equal("N/A", data.Email);
        Assert.False(data.KeepMeLoggedin);
        data.Email = "me@example.com";
        Assert.True(data.KeepMeLoggedin);
    }

    [Fact]
    public void A_typed_password_is_never_stored()
    {
        using var harness = new SceneHarness();
        var data = new PlayerData();
        data.Password = "typed-secret";
        Assert.Equal("N/A", data.Password); // no session yet: nothing stored

        data.sessionToken = "tok123";
        // What is stored is the encoded session token, not the assigned text, so sessionToken has
        // to be set before Password. Assigning N/A makes it read as N/A again.
        data.Password = "typed-secret";
        Assert.Equal(SessionCredential.Encode("tok123"), harness.Services.Settings.GetString("PASSWORD"));
        data.Password = "N/A";
        Assert.Equal("N/A", data.Password);
    }

    [Fact]
    public void The_credential_goes_to_the_protected_store_when_the_scene_has_one()
    {
        using var harness = new SceneHarness();
        var prefs = new GameObject("Managers", harness.Scene.Root).AddComponent<PlayerPrefsManager>();
        var protectedStore = new MemorySettingsStore();
        prefs.credentialStore = protectedStore;
        PlayerPrefsManager.SetPassword(SessionCredential.Encode("t"));
        // The encoded form is the token behind a "session:" prefix. With a credentialStore set,
        // the ordinary settings must not receive the key at all.
        Assert.Equal("session:t", protectedStore.GetString("PASSWORD"));
        Assert.False(harness.Services.Settings.HasKey("PASSWORD"));
    }
}
