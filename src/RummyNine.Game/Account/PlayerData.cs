using System.Globalization;
using RummyNine.Engine;
using RummyNine.Game.Economy;
using RummyNine.Game.Persistence;
using RummyNine.Protocol.Account;

namespace RummyNine.Game.Account;

/// <summary>
/// The signed-in player's data: an ordered array of entries with change marks, the friends list and the
/// avatar table in memory, and the stored sign-in. Writing an accessor marks its entry changed only when
/// the value differs (the avatars entry is always marked); <see cref="Set(string,int)"/> writes without marking.
/// </summary>
public sealed class PlayerData
{
    public const int UsernameIndex = 0;
    public const int AvatarIndexIndex = 1;
    public const int MatchesWonIndex = 2;
    public const int MatchesPlayedIndex = 3;
    public const int WinStreakIndex = 4;
    public const int HeightestStreakIndex = 5;
    public const int CoinsIndex = 6;
    public const int FriendsIndex = 7;
    public const int AvatarsDataIndex = 8;

    public const string GuestName = "Guest";

    public PlayerData() : this(new PlayerDataKeys()) { }

    public PlayerData(PlayerDataKeys keys)
    {
        Keys = keys;
        data = keys.InOrder().Select(k => new CustomVar(k)).ToArray();
        Init();
    }

    public PlayerDataKeys Keys { get; }

    /// <summary>The account service's player identifier; null when signed out or a guest.</summary>
    public string? accountId;

    /// <summary>The social account linked on the service, if any.</summary>
    public LinkedAccountInfo? FbInfo;

    public CustomVar[] data;

    /// <summary>Entry key to entry position.</summary>
    public Dictionary<string, int> keyValuePairs = new(StringComparer.Ordinal);

    public List<FriendInfo> friendsList = new();

    /// <summary>The avatar table (initial content from the scene).</summary>
    public AvatarsData avatarsData = Account.AvatarsData.CreateDefault();

    /// <summary>The bearer token of the current session; kept in memory, stored only as the sign-in credential.</summary>
    internal string? sessionToken;

    public void Init()
    {
        keyValuePairs.Clear();
        for (var i = 0; i < data.Length; i++) keyValuePairs[data[i].name] = i;
    }

    public string Username { get => data[UsernameIndex].str_value; set => SetMarked(UsernameIndex, value); }

    /// <summary>The name as the player sees it: a guest's stored name in the player's language.</summary>
    public string ShownName => accountId is null && Username == GuestName ? Localization.LocalizationManager.Localize("StartMenu.Key3") : Username;
    public int AvatarIndex { get => data[AvatarIndexIndex].int_value; set => SetMarked(AvatarIndexIndex, value); }
    public int MatchesWon { get => data[MatchesWonIndex].int_value; set => SetMarked(MatchesWonIndex, value); }
    public int MatchesPlayed { get => data[MatchesPlayedIndex].int_value; set => SetMarked(MatchesPlayedIndex, value); }
    public int WinStreak { get => data[WinStreakIndex].int_value; set => SetMarked(WinStreakIndex, value); }
    public int HeightestStreak { get => data[HeightestStreakIndex].int_value; set => SetMarked(HeightestStreakIndex, value); }
    public int Coins { get => data[CoinsIndex].int_value; set => SetMarked(CoinsIndex, value); }

    /// <summary>The friends list in memory; writing it replaces only the list, not the stored entry.</summary>
    public List<FriendInfo> Friends { get => friendsList; set => friendsList = value ?? new(); }

    /// <summary>The avatar table's JSON. An entry with no text yet first takes the table's JSON. Writing always marks it changed.</summary>
    public string AvatarsData
    {
        get
        {
            var entry = data[AvatarsDataIndex];
            if (string.IsNullOrEmpty(entry.str_value) || entry.str_value == CustomVar.NotAvailable) entry.str_value = avatarsData.ToJson();
            return entry.str_value;
        }
        set
        {
            data[AvatarsDataIndex].str_value = value ?? "";
            data[AvatarsDataIndex].isChanged = true;
        }
    }

    /// <summary>0 for negative wins; otherwise the largest L ≥ 1 with (L − 1)(L + 3) ≤ matches won.</summary>
    public int Level => LevelFor(MatchesWon);

    public static int LevelFor(int matchesWon) => RummyNine.Protocol.Presence.PlayerLevel.For(matchesWon);

    public string Email { get => PlayerPrefsManager.GetEmail(CustomVar.NotAvailable); set => PlayerPrefsManager.SetEmail(value); }

    /// <summary>
    /// The stored sign-in secret. Only a session credential is ever stored: writing a typed password stores the
    /// current session's credential in its place (nothing when no session exists); "N/A" forgets it.
    /// </summary>
    public string Password
    {
        get => PlayerPrefsManager.GetPassword(CustomVar.NotAvailable);
        set
        {
            if (string.IsNullOrEmpty(value) || value == CustomVar.NotAvailable) PlayerPrefsManager.SetPassword(CustomVar.NotAvailable);
            else if (SessionCredential.TryDecode(value, out _)) PlayerPrefsManager.SetPassword(value);
            else if (sessionToken is not null) PlayerPrefsManager.SetPassword(SessionCredential.Encode(sessionToken));
        }
    }

    /// <summary>True when a stored e-mail and a stored sign-in secret both exist.</summary>
    public bool KeepMeLoggedin => Email != CustomVar.NotAvailable && Password != CustomVar.NotAvailable;

    /// <summary>Writes an int32 entry by key without marking it; false for an unknown key.</summary>
    public bool Set(string key, int value)
    {
        if (!keyValuePairs.TryGetValue(key, out var i)) return false;
        data[i].int_value = value;
        return true;
    }

    /// <summary>Writes a text entry by key without marking it; false for an unknown key.</summary>
    public bool Set(string key, string value)
    {
        if (!keyValuePairs.TryGetValue(key, out var i)) return false;
        data[i].str_value = value;
        return true;
    }

    /// <summary>A new account: every entry after the display name is reset and marked changed.</summary>
    public void Reset() => Reset(Scene.Current?.GetInstance<EconomyManager>()?.defaultCoins ?? 0);

    public void Reset(int defaultCoins)
    {
        for (var i = UsernameIndex + 1; i < data.Length; i++)
        {
            var entry = data[i];
            switch (i)
            {
                case AvatarsDataIndex:
                    entry.str_value = avatarsData.ToJson();
                    break;
                case FriendsIndex:
                    friendsList = new();
                    entry.str_value = FriendInfo.ToJson(friendsList);
                    break;
                case CoinsIndex:
                    entry.int_value = defaultCoins;
                    break;
                default:
                    entry.int_value = 0;
                    break;
            }
            entry.isChanged = true;
        }
    }

    /// <summary>Guest sign-in: name "Guest", counts 0, the guest coins kept on the device. Change marks are not touched.</summary>
    public void Clear() => Clear(Scene.Current?.GetInstance<EconomyManager>()?.defaultCoins ?? 0);

    public void Clear(int defaultCoins)
    {
        // A guest has no account: forget the one signed in before, so nothing is saved or mirrored to it.
        accountId = null;
        FbInfo = null;
        sessionToken = null;
        data[UsernameIndex].str_value = GuestName;
        for (var i = UsernameIndex + 1; i < data.Length; i++)
        {
            if (i is not FriendsIndex and not AvatarsDataIndex) data[i].int_value = 0;
        }
        data[CoinsIndex].int_value = Scene.Current is null
            ? defaultCoins
            : PlayerPrefsManager.GetCoins(PlayerPrefsManager.GUEST_PREFIX, defaultCoins);
    }

    /// <summary>At the end of a match: played + 1; a loss ends the streak; a win extends it and counts.</summary>
    public void PlayerWon(bool won)
    {
        MatchesPlayed++;
        if (!won)
        {
            WinStreak = 0;
            return;
        }
        WinStreak++;
        if (WinStreak > HeightestStreak) HeightestStreak = WinStreak;
        MatchesWon++;
    }

    public void AddFriend(string name, int avatarIndex, string level)
    {
        data[FriendsIndex].isChanged = true;
        friendsList.Add(new FriendInfo { name = name, avatarIndex = avatarIndex, level = level });
        data[FriendsIndex].str_value = FriendInfo.ToJson(friendsList);
    }

    public bool RemoveFriend(string name)
    {
        data[FriendsIndex].isChanged = true;
        var index = friendsList.FindIndex(f => f.name == name);
        if (index < 0) return false;
        friendsList.RemoveAt(index);
        data[FriendsIndex].str_value = FriendInfo.ToJson(friendsList);
        return true;
    }

    /// <summary>The text an entry is saved as: the friends and avatars entries their text, the others their int32 in decimal.</summary>
    public string SavedText(int index) => index switch
    {
        FriendsIndex or AvatarsDataIndex or UsernameIndex => data[index].str_value,
        _ => data[index].int_value.ToString(CultureInfo.InvariantCulture),
    };

    private void SetMarked(int index, int value)
    {
        var entry = data[index];
        if (entry.int_value == value) return;
        entry.int_value = value;
        entry.isChanged = true;
    }

    private void SetMarked(int index, string value)
    {
        var entry = data[index];
        if (entry.str_value == value) return;
        entry.str_value = value;
        entry.isChanged = true;
    }
}
