using System.Text.Json;
using System.Text.Json.Serialization;

namespace RummyNine.Protocol.Presence;

/// <summary>The JSON texts of the hub's records. Reading never throws: a text that is not the record gives null.</summary>
public static class PresenceJson
{
    /// <summary>Longest JSON text a hub argument may have; longer ones are refused unread.</summary>
    public const int MaxTextLength = 16 * 1024;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static T? TryRead<T>(string? json) where T : class
    {
        if (string.IsNullOrEmpty(json) || json.Length > MaxTextLength) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>An invitation with every part present (players and honor-card values not null), or null.</summary>
    public static HubInvitation? TryReadInvitation(string? json)
    {
        var invitation = TryRead<HubInvitation>(json);
        if (invitation is null || invitation.senderName is null || invitation.roomName is null || invitation.roomPassword is null
            || invitation.honorCardsValues is null || invitation.players is null || invitation.players.Any(p => p is null || p.name is null))
            return null;
        return invitation;
    }

    /// <summary>A list of connection identifiers, or null.</summary>
    public static List<string>? TryReadIds(string? json)
    {
        var ids = TryRead<List<string>>(json);
        return ids is null || ids.Any(id => id is null) ? null : ids;
    }
}
