/*
 * Takes an operator's message through a fixed order of gates: key configured, rate limit, key
 * match, body size and shape, then field checks. Only a request that passes them all reaches the
 * account lookup, is stored through PushStore, and is then sent over the presence hub. The answer
 * carries the stored id, the number of accounts addressed and the directory's figure for those
 * online.
 */
using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Presence;
using RummyNine.Server.Accounts;
using RummyNine.Server.Accounts.Data;
using RummyNine.Server.Accounts.Endpoints;
using RummyNine.Server.Presence;

namespace RummyNine.Server.Push;

/// <summary>
/// The operator's route <c>POST /api/admin/push</c>: stores a message for one player (by e-mail) or for everyone,
/// and hands it at once to the connections online. Off (404) while no operator key is configured.
/// </summary>
public static class PushEndpoints
{
    private const long MaxBodyBytes = 16 * 1024;

    public static IEndpointRouteBuilder MapPushEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapPost(PresenceRoutes.AdminPush, SendAsync).AddEndpointFilter<StorageFailureFilter>();
        return app;
    }

    private static async Task<IResult> SendAsync(HttpContext http, IOptionsSnapshot<PushOptions> options, PushStore store,
        AccountDbContext accounts, IGrainFactory grains, IHubContext<PresenceHub, IPresenceClient> hub, OperatorRouteLimit limit, ILoggerFactory logs)
    {
        // The snapshot is built per request, so a key changed in reloadable configuration applies
        // to the next request; OperatorRouteLimit reads its limit only once, when constructed.
        var key = options.Value.OperatorKey;
        if (string.IsNullOrEmpty(key)) return Results.NotFound();
        if (!await limit.TryAdmitAsync(http))
        {
            // In seconds, matching the one-minute window that OperatorRouteLimit counts in.
            http.Response.Headers.RetryAfter = "60";
            return Error(StatusCodes.Status429TooManyRequests, "Too many requests. Please wait a minute and try again.");
        }
        if (!OperatorKey.Matches(key, http.Request.Headers[PresenceRoutes.OperatorKeyHeader].ToString()))
            return Error(StatusCodes.Status401Unauthorized, "The operator key is missing or wrong.");

        var feature = http.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>();
        // The limit of 16,384 bytes has to be set before the body is read, because the feature
        // turns read-only once reading starts. A server without the feature keeps its own limit.
        if (feature is { IsReadOnly: false }) feature.MaxRequestBodySize = MaxBodyBytes;
        AdminPushRequest? request;
        try
        {
            // A content type that is not JSON throws InvalidOperationException and an oversized
            // body BadHttpRequestException, so both answer 400 like malformed JSON. The literal
            // null parses without error and is refused by Check.
            request = await http.Request.ReadFromJsonAsync<AdminPushRequest>(http.RequestAborted);
        }
        catch (Exception e) when (e is JsonException or BadHttpRequestException or InvalidOperationException)
        {
            return Error(StatusCodes.Status400BadRequest, "The request is not a push message.");
        }
        var problem = Check(request);
        if (problem is not null) return Error(StatusCodes.Status400BadRequest, problem);

        string? accountId = null;
        int recipients;
        if (request!.All)
        {
            recipients = await accounts.Accounts.CountAsync(http.RequestAborted);
        }
        else
        {
            // Check has already refused a blank address when All is false, so To is present here.
            var email = AccountValidation.NormalizeEmail(request.To!);
            accountId = await accounts.Accounts.Where(a => a.Email == email).Select(a => a.Id).SingleOrDefaultAsync(http.RequestAborted);
            if (accountId is null) return Error(StatusCodes.Status404NotFound, "No account has this e-mail address.");
            recipients = 1;
        }
        // Stored before sending: the message needs the generated id, and a player the send misses
        // can still get it later from PushStore's pending messages.
        var stored = await store.CreateAsync(accountId, request.Title ?? "", request.Body ?? "", request.Coins, http.RequestAborted);
        var message = new PushMessage(stored.Id, stored.Title, stored.Body, stored.Coins);
        var directory = grains.GetGrain<IPresenceGrain>(IPresenceGrain.Key);
        int deliveredNow;
        if (accountId is null)
        {
            // Asked just before the send, so the figure is a snapshot and not a confirmation that
            // clients received anything.
            deliveredNow = await directory.CountConnected();
            await hub.Clients.All.PushMessageReceived(message);
        }
        else
        {
            deliveredNow = await directory.IsConnected(accountId) ? 1 : 0;
            await hub.Clients.User(accountId).PushMessageReceived(message);
        }
        logs.CreateLogger("RummyNine.Server.Push").LogInformation(
            "Push message {MessageId} stored for {Recipients} account(s), {Delivered} online now", stored.Id, recipients, deliveredNow);
        return Results.Json(new AdminPushResponse(stored.Id, recipients, deliveredNow));
    }

    private static string? Check(AdminPushRequest? request)
    {
        if (request is null) return "The request is empty.";
        // Equal sides mean both or neither were given: All with an address is true == true, no All
        // and a blank address is false == false, and both are refused.
        if (request.All == !string.IsNullOrWhiteSpace(request.To)) return "Give either one player's e-mail address (to) or all, not both.";
        if (string.IsNullOrWhiteSpace(request.Title) && string.IsNullOrWhiteSpace(request.Body)) return "A message needs a title or a body.";
        if ((request.Title?.Length ?? 0) > PushLimits.MaxTitleLength) return $"The title has more than {PushLimits.MaxTitleLength} characters.";
        if ((request.Body?.Length ?? 0) > PushLimits.MaxBodyLength) return $"The body has more than {PushLimits.MaxBodyLength} characters.";
        if (request.Coins is < 0 or > PushLimits.MaxCoins) return $"Coins must be between 0 and {PushLimits.MaxCoins}.";
        return null;
    }

    private static IResult Error(int status, string message) => Results.Json(new ErrorResponse(message), statusCode: status);
}
