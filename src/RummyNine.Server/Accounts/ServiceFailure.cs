using RummyNine.Protocol.Account;

namespace RummyNine.Server.Accounts;

/// <summary>A failure that converts to any <see cref="ServiceResult{T}"/>.</summary>
public readonly record struct ServiceFailure(int Status, string Error, string? Details = null)
{
    public IResult ToHttpResult() => Results.Json(new ErrorResponse(Error, Details), statusCode: Status);
}
