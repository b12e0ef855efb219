using System.Text.Json;

namespace RummyNine.Game.Account;

/// <summary>The avatar table. Its JSON form is a plain array of <see cref="AvatarData"/> objects with their five keys.</summary>
public sealed class AvatarsData
{
    public List<AvatarData> avatars = new();

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public string ToJson() => JsonSerializer.Serialize(avatars, Json);

    /// <summary>Replaces the table with the one a JSON text holds; false (table unchanged) when the text does not parse.</summary>
    public bool TryLoadJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            var list = JsonSerializer.Deserialize<List<AvatarData?>>(json, Json);
            if (list is null || list.Any(a => a is null || a.name is null)) return false;
            avatars = list!;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The avatars on sale from avatar index 16 on, as they come with the scene.</summary>
    public static AvatarsData CreateDefault()
    {
        var table = new AvatarsData();
        string[] names = ["Captain", "Duchess", "Wizard", "Pirate", "Knight", "Queen Bee", "Astronaut", "Samurai"];
        for (var k = 0; k < names.Length; k++)
        {
            table.avatars.Add(new AvatarData(names[k], 16 + k, 200 + 100 * k, 2 + k));
        }
        return table;
    }
}
