using System.Text.Json;
using RummyNine.Protocol.Account.Coins;
using RummyNine.Rules;

namespace RummyNine.Server.Accounts.Coins;

/// <summary>The table a practice match is paid for, from the game's start request: within what the practice menu offers, or none.</summary>
public static class PracticeTables
{
    /// <summary>The rules' table settings of a start request, or null when it asks for a table no practice match has.</summary>
    public static TableSettings? SettingsOf(PracticeStartRequest? request)
    {
        if (request is not { HonorValues: { Length: 5 } honors }) return null;
        if (request.Seats is < 2 or > 6 || request.TurnTime is < 1 or > 600) return null;
        if (request.SequencePlaces is < 1 or > 64 || request.SetPlaces is < 1 or > 64) return null;
        if (honors.Any(v => v is < 0 or > 100)) return null;
        return new TableSettings
        {
            Seats = request.Seats,
            Tournament = request.Tournament,
            JokerInSequence = request.JokerInSequence,
            JokerInSet = request.JokerInSet,
            TurnTime = request.TurnTime,
            HonorValues = honors.ToArray(),
            SequencePlaces = request.SequencePlaces,
            SetPlaces = request.SetPlaces,
        };
    }

    public static string Write(PracticeStartRequest request) => JsonSerializer.Serialize(request);

    /// <summary>The settings stored with a match; null for one started without a table (a game from before the check).</summary>
    public static TableSettings? Read(string stored)
    {
        if (string.IsNullOrEmpty(stored)) return null;
        try
        {
            return SettingsOf(JsonSerializer.Deserialize<PracticeStartRequest>(stored));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Same settings (records compare the honor list by reference).</summary>
    public static bool Same(TableSettings a, TableSettings b) =>
        a with { HonorValues = b.HonorValues } == b && a.HonorValues.SequenceEqual(b.HonorValues);
}
