using System.Net.Http.Json;
using RummyNine.Protocol.Account;

namespace RummyNine.Game.Online;

/// <summary>Asks the account service for an anonymous guest session, so a guest can enter public rooms.</summary>
public static class GuestSessionClient
{
    /// <summary>The guest session's token, or null with the reason when the service gave none.</summary>
    public static async Task<(string? Token, string? Error)> RequestAsync(Uri server, TimeSpan timeout, CancellationToken cancel)
    {
        using var http = new HttpClient { BaseAddress = server, Timeout = timeout };
        try
        {
            using var response = await http.PostAsync(GuestSessionRoutes.Guest, null, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                var error = await response.Content.ReadFromJsonAsync<ErrorResponse>(cancel).ConfigureAwait(false);
                return (null, error?.Error ?? response.ReasonPhrase);
            }
            var session = await response.Content.ReadFromJsonAsync<AuthResponse>(cancel).ConfigureAwait(false);
            return (session?.SessionToken, session is null ? "empty answer" : null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or NotSupportedException)
        {
            return (null, e.Message);
        }
    }
}
