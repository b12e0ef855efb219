using RummyNine.Protocol.Account;

namespace RummyNine.Server.Accounts;

/// <summary>Outcome of an account operation: a value, or an HTTP status with the short message the game shows.</summary>
public readonly record struct ServiceResult<T>(T? Value, int Status, string? Error, string? Details = null)
{
    public bool Succeeded => Error is null;

    public static ServiceResult<T> Ok(T value) => new(value, StatusCodes.Status200OK, null);

    public static ServiceResult<T> Fail(int status, string error, string? details = null) => new(default, status, error, details);

    public static implicit operator ServiceResult<T>(ServiceFailure failure) => Fail(failure.Status, failure.Error, failure.Details);

    public IResult ToHttpResult() => Succeeded
        ? (Value is null or Done ? Results.NoContent() : Results.Json(Value))
        : Results.Json(new ErrorResponse(Error!, Details), statusCode: Status);
}
