using System.Text.Json;
using System.Text.Json.Serialization;

namespace RummyNine.Game.Account;

/// <summary>One friend of the game's own friends list. JSON keys "name", "avatarIndex" (number) and "level" (text).</summary>
public sealed class FriendInfo
{
    public string name = "";
    public int avatarIndex;

    /// <summary>Kept as text, as the stored form has it, though it holds a number.</summary>
    public string level = "";

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    public static string ToJson(List<FriendInfo> friends) => JsonSerializer.Serialize(friends, Json);

    /// <summary>The list held by a friends text, or null when the text is not a JSON array of friends.</summary>
    public static List<FriendInfo>? TryParseList(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            var list = JsonSerializer.Deserialize<List<FriendInfo?>>(json, Json);
            if (list is null || list.Any(f => f is null || f.name is null || f.level is null)) return null;
            return list!;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
