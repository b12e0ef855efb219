using System.Globalization;
using RummyNine.Protocol.Account;

namespace RummyNine.Game.Account;

// Saving and loading the player's data record, the profile updates and the matches-won statistic.
public sealed partial class AccountServiceManager
{
    /// <summary>
    /// Saves every changed entry: the display name first, then one write of the other changed entries (and
    /// "HonorCards" when that table changed), then the avatar and statistic follow-ups, which answer the same
    /// callback again. A change mark is cleared only when the value saved is still the current one.
    /// </summary>
    public void SaveData(Action<string?>? callback)
    {
        // A failed name update ends the whole save: the other entries are not sent and keep their
        // marks, so a later save picks them up.
        var nameEntry = playerData.data[PlayerData.UsernameIndex];
        if (!nameEntry.isChanged)
        {
            SaveEntries(callback);
            return;
        }
        // Kept because the entry may be edited while the request is under way; the handler needs
        // the text that was really sent.
        var sentName = nameEntry.str_value;
        Send<NoContent>(HttpMethod.Put, AccountRoutes.DisplayName, new DisplayNameRequest(sentName), withSession: true, result =>
        {
            if (!result.Succeeded)
            {
                callback?.Invoke(result.Report);
                return;
            }
            if (nameEntry.str_value == sentName) nameEntry.isChanged = false;
            SaveEntries(callback);
        });
    }

    private void SaveEntries(Action<string?>? callback)
    {
        var changed = new List<(int Index, string Text)>();
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = PlayerData.UsernameIndex + 1; i < playerData.data.Length; i++)
        {
            if (!playerData.data[i].isChanged) continue;
            // The balance and the statistics are the server's: it refuses a client's write of them, and loading shows its values.
            if (Protocol.Account.Coins.ServerOwnedData.Keys.Contains(playerData.data[i].name))
            {
                playerData.data[i].isChanged = false;
                continue;
            }
            var text = playerData.SavedText(i);
            changed.Add((i, text));
            map[playerData.data[i].name] = text;
        }
        var honorCards = PlayerHonorCards;
        if (honorCards is { isChanged: true }) map[PlayerDataKeys.HonorCards] = honorCards.ToString();

        var scene = Scene;
        if (map.Count == 0)
        {
            scene.MainThread.Post(() => callback?.Invoke(null));
            return;
        }
        Send<NoContent>(HttpMethod.Patch, AccountRoutes.Data, new UpdateDataRequest(map), withSession: true, result =>
        {
            if (!result.Succeeded)
            {
                callback?.Invoke(result.Report);
                return;
            }
            foreach (var (index, text) in changed)
            {
                switch (index)
                {
                    case PlayerData.AvatarIndexIndex:
                        UpdateAvatarURL(callback);
                        break;
                    case PlayerData.MatchesWonIndex:
                        SetStats(callback);
                        break;
                    default:
                        if (playerData.SavedText(index) == text) playerData.data[index].isChanged = false;
                        break;
                }
            }
            callback?.Invoke(null);
        });
    }

    /// <summary>Loads the player's data record. Missing keys leave their entries as they are; loaded values are not marked changed.</summary>
    public void LoadData(Action<string?>? callback)
    {
        Send<PlayerDataResponse>(HttpMethod.Get, AccountRoutes.Data, null, withSession: true, result =>
        {
            if (!result.Succeeded)
            {
                callback?.Invoke(result.Report);
                return;
            }
            // An answer without data counts as an empty record, so nothing is overwritten.
            var record = result.Value!.Data ?? new Dictionary<string, string>();
            for (var i = PlayerData.UsernameIndex + 1; i < playerData.data.Length; i++)
            {
                var entry = playerData.data[i];
                if (!record.TryGetValue(entry.name, out var text) || text is null) continue;
                switch (i)
                {
                    case PlayerData.FriendsIndex:
                        playerData.Set(entry.name, text);
                        if (FriendInfo.TryParseList(text) is { } list) playerData.friendsList = list;
                        else LogWarning("Stored friends list is not valid JSON; keeping the list in memory.");
                        break;
                    case PlayerData.AvatarsDataIndex:
                        playerData.Set(entry.name, text);
                        if (!playerData.avatarsData.TryLoadJson(text)) LogWarning("Stored avatar table is not valid JSON; keeping the table in memory.");
                        break;
                    default:
                        // Accepts digits with an optional leading sign, whatever the device's
                        // culture: "-3" loads, while "1,000" or " 12" is logged and skipped.
                        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) playerData.Set(entry.name, value);
                        else LogWarning($"Stored entry {entry.name} is not a number; left unchanged.");
                        break;
                }
            }
            if (record.TryGetValue(PlayerDataKeys.HonorCards, out var honorText) && PlayerHonorCards is { } honorCards)
            {
                if (!honorCards.SetFromString(honorText)) LogWarning("Stored honor-card values are damaged; keeping the current table.");
            }
            callback?.Invoke(null);
        });
    }

    /// <summary>Publishes the matches-won statistic under the matches-won entry's key.</summary>
    public void SetStats(Action<string?>? callback)
    {
        // Held in the shared slot, so a second call before the answer replaces the first caller's
        // callback.
        callbacks.OnStatsUpdated = callback;
        var entry = playerData.data[PlayerData.MatchesWonIndex];
        var sent = entry.int_value;
        Send<NoContent>(HttpMethod.Put, AccountRoutes.StatisticOf(entry.name), new StatisticUpdateRequest(sent), withSession: true, result =>
        {
            // If 7 was sent and the count has since become 8, the mark stays and the next save
            // sends 8.
            if (result.Succeeded && entry.int_value == sent) entry.isChanged = false;
            Answer(ref callbacks.OnStatsUpdated, result.Succeeded ? null : result.Report);
        });
    }

    /// <summary>The avatar URL becomes the avatar index in decimal.</summary>
    public void UpdateAvatarURL(Action<string?>? callback)
    {
        var entry = playerData.data[PlayerData.AvatarIndexIndex];
        var sent = entry.int_value;
        // Index 16 is sent as the text "16", with no culture-specific formatting.
        Send<NoContent>(HttpMethod.Put, AccountRoutes.AvatarUrl, new AvatarUrlRequest(sent.ToString(CultureInfo.InvariantCulture)), withSession: true, result =>
        {
            if (result.Succeeded && entry.int_value == sent) entry.isChanged = false;
            callback?.Invoke(result.Succeeded ? null : result.Report);
        });
    }

    /// <summary>Sets the display name on the service from the display-name entry.</summary>
    public void UpdateDisplayName(Action<string?>? callback)
    {
        var entry = playerData.data[PlayerData.UsernameIndex];
        var sent = entry.str_value;
        // The same request as the first step of SaveData, but its success does not go on to save
        // the other entries.
        Send<NoContent>(HttpMethod.Put, AccountRoutes.DisplayName, new DisplayNameRequest(sent), withSession: true, result =>
        {
            if (result.Succeeded && entry.str_value == sent) entry.isChanged = false;
            callback?.Invoke(result.Succeeded ? null : result.Report);
        });
    }
}
