using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using RummyNine.Protocol.Account;

namespace RummyNine.Game.Account;

/// <summary>
/// HTTP JSON transport of the account service. Runs on any thread and never throws: every failure,
/// the service's own or the network's, becomes a failed <see cref="ApiResult{T}"/>.
/// </summary>
public sealed class AccountApiClient : IDisposable
{
    private readonly HttpClient http;

    public AccountApiClient(Uri baseAddress, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = baseAddress;
        http.Timeout = timeout;
    }

    public Uri BaseAddress => http.BaseAddress!;

    /// <summary>
    /// Sends one request. <paramref name="unreachable"/> and <paramref name="unexpected"/> are the texts shown when
    /// the server cannot be reached or answers something that is not the service's; they are passed in already
    /// localized so this class never touches scene state from a network thread.
    /// </summary>
    public async Task<ApiResult<T>> SendAsync<T>(HttpMethod method, string path, object? body, string? sessionToken,
        string unreachable, string unexpected, CancellationToken cancellationToken = default)
    {
        try
        {
            using var request = new HttpRequestMessage(method, path);
            if (body is not null) request.Content = JsonContent.Create(body, body.GetType());
            if (sessionToken is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", sessionToken);
            using var response = await http.SendAsync(request, cancellationToken).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                if (typeof(T) == typeof(NoContent) || response.Content.Headers.ContentLength == 0) return ApiResult<T>.Ok(default, status);
                var value = await response.Content.ReadFromJsonAsync<T>(cancellationToken).ConfigureAwait(false);
                return value is null ? Unexpected<T>(unexpected, status) : ApiResult<T>.Ok(value, status);
            }
            ErrorResponse? error = null;
            try
            {
                error = await response.Content.ReadFromJsonAsync<ErrorResponse>(cancellationToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
            }
            if (string.IsNullOrWhiteSpace(error?.Error)) return Unexpected<T>(unexpected, status);
            var report = error.Details is null ? $"{error.Error} (HTTP {status})" : $"{error.Error} {error.Details} (HTTP {status})";
            return ApiResult<T>.Fail(error.Error, report, status);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or NotSupportedException or InvalidOperationException)
        {
            return ApiResult<T>.Fail(unreachable, $"{unreachable} ({e.GetType().Name}: {e.Message})", 0);
        }
    }

    private static ApiResult<T> Unexpected<T>(string text, int status) => ApiResult<T>.Fail(text, $"{text} (HTTP {status})", status);

    public void Dispose() => http.Dispose();
}
