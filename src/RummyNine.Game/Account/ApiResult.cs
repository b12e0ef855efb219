namespace RummyNine.Game.Account;

/// <summary>
/// Answer of one account-service request: a value, or an error as a short message (what sign-in and
/// sign-up show) and a full report (message, details and status; what the other requests show).
/// </summary>
public sealed record ApiResult<T>(T? Value, string? Message, string? Report, int Status)
{
    public bool Succeeded => Message is null;

    public static ApiResult<T> Ok(T? value, int status) => new(value, null, null, status);

    public static ApiResult<T> Fail(string message, string report, int status) => new(default, message, report, status);
}
