/*
 * Binds the account routes to AccountService and turns its results into HTTP answers. Routes fall
 * into an open group, which is rate limited, and a signed-in group behind SessionFilter; both sit
 * inside a group whose filter handles storage failures. JSON bodies go through WithBody and the
 * reset form through ResetPasswordAsync, and both cap the body size before they read. The reset
 * routes answer with HTML pages, the others through ToHttpResult.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using RummyNine.Protocol.Account;
using RummyNine.Server.Accounts.Mail;
using RummyNine.Server.Accounts.Security;

namespace RummyNine.Server.Accounts.Endpoints;

/// <summary>Routes of the account service. Bodies are read here with a size bound so that malformed or
/// oversized requests answer the usual <c>{"error": ...}</c> body instead of the framework's default.</summary>
public static class AccountEndpoints
{
    private const long MaxBodyBytes = 256 * 1024;

    public static IEndpointRouteBuilder MapAccountEndpoints(this IEndpointRouteBuilder app)
    {
        // Filters of an outer group run around those of inner groups and routes, so this one
        // encloses the rate limits, the session check and the handlers.
        var all = app.MapGroup("").AddEndpointFilter<StorageFailureFilter>();
        var open = all.MapGroup("").AddEndpointFilter(RateLimitFilter.OpenRoutes());
        // Registration passes two limits in turn: the one shared by the open group, then its own.
        open.MapPost(AccountRoutes.Register, async (HttpContext http, AccountService accounts) =>
            await WithBody<RegisterRequest, AuthResponse>(http, body => accounts.RegisterAsync(body, http.RequestAborted)))
            .AddEndpointFilter(RateLimitFilter.Registrations());
        open.MapPost(AccountRoutes.Login, async (HttpContext http, AccountService accounts) =>
            await WithBody<LoginRequest, AuthResponse>(http, body => accounts.LoginAsync(body, http.RequestAborted)));
        open.MapPost(AccountRoutes.Recovery, async (HttpContext http, AccountService accounts, IMailSender mail, IServer server, IOptions<AccountOptions> options) =>
            await WithBody<RecoveryRequest, Done>(http, body =>
                accounts.RequestRecoveryAsync(body, PublicBaseUrl(options.Value, server), mail, http.RequestAborted)));
        open.MapPost(AccountRoutes.ResetPage, ResetPasswordAsync);
        // Mapped on app itself, outside the groups' filters: the handler only returns the form and
        // asks for no account service.
        app.MapGet(AccountRoutes.ResetPage, (HttpContext http) => ResetPage(http, ResetPasswordPage.Form()));

        // Handlers that call SessionFilter.Current belong in this group, because the filter has to
        // run before them.
        var signedIn = all.MapGroup("").AddEndpointFilter<SessionFilter>();
        signedIn.MapPut(AccountRoutes.DisplayName, async (HttpContext http, AccountService accounts) =>
            await WithBody<DisplayNameRequest, Done>(http, body => accounts.SetDisplayNameAsync(SessionFilter.Current(http), body, http.RequestAborted)));
        signedIn.MapPut(AccountRoutes.AvatarUrl, async (HttpContext http, AccountService accounts) =>
            await WithBody<AvatarUrlRequest, Done>(http, body => accounts.SetAvatarUrlAsync(SessionFilter.Current(http), body, http.RequestAborted)));
        // The stored record is read first and the server's own entries are then laid over it, so
        // values stored under those keys never reach the answer. A failed read passes through the
        // overlay unchanged.
        signedIn.MapGet(AccountRoutes.Data, async (HttpContext http, AccountService accounts, Coins.ServerOwnedRecord owned) =>
            (await owned.OverlayAsync(await accounts.GetDataAsync(SessionFilter.Current(http), http.RequestAborted), http.RequestAborted)).ToHttpResult());
        signedIn.MapPatch(AccountRoutes.Data, async (HttpContext http, AccountService accounts) =>
            await WithBody<UpdateDataRequest, Done>(http, body => accounts.UpdateDataAsync(SessionFilter.Current(http), body, http.RequestAborted)))
            .AddEndpointFilter(RateLimitFilter.Writes());
        // SetStatistic is static and synchronous; Task.FromResult only fits its result to
        // WithBody.
        signedIn.MapPut(AccountRoutes.Statistics + "/{name}", async (HttpContext http, string name, AccountService accounts) =>
            await WithBody<StatisticUpdateRequest, Done>(http, body => Task.FromResult(AccountService.SetStatistic(name, body))))
            .AddEndpointFilter(RateLimitFilter.Writes());
        // Both query values stay raw strings, null when absent, so a malformed number reaches the
        // service instead of failing in the framework's parameter binding.
        signedIn.MapGet(AccountRoutes.Leaderboard + "/{name}", async (HttpContext http, string name, AccountService accounts) =>
            (await accounts.GetLeaderboardAsync(name, http.Request.Query["start"].FirstOrDefault(), http.Request.Query["max"].FirstOrDefault(), http.RequestAborted)).ToHttpResult());
        signedIn.MapGet(AccountRoutes.Friends, () => AccountService.GetFriends().ToHttpResult());
        signedIn.MapPost(AccountRoutes.Logout, async (HttpContext http, AccountService accounts) =>
            (await accounts.LogoutAsync(SessionFilter.Current(http), http.RequestAborted)).ToHttpResult());
        signedIn.MapPost(AccountRoutes.LogoutEverywhere, async (HttpContext http, AccountService accounts) =>
            (await accounts.LogoutEverywhereAsync(SessionFilter.Current(http), http.RequestAborted)).ToHttpResult());
        return app;
    }

    /// <summary>
    /// Checks the content type, caps and reads the form, then lets the service decide. A 400 with a
    /// token in the form shows the form again with the error; a 400 without one, or another failure
    /// status, ends on the failure page. Either way the service's status is kept.
    /// </summary>
    private static async Task<IResult> ResetPasswordAsync(HttpContext http, AccountService accounts)
    {
        // The page's form sends url-encoded fields and nothing else; multipart bodies are not read at all.
        if (!IsUrlEncodedForm(http.Request.ContentType))
            return ResetPage(http, ResetPasswordPage.Failed("The form was not sent."), StatusCodes.Status400BadRequest);
        // Must come before the form is read, because the limit can't be changed once reading has
        // begun.
        LimitBody(http);
        IFormCollection form;
        try
        {
            form = await http.Request.ReadFormAsync(http.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or InvalidOperationException or IOException)
        {
            // An oversized form lands here as well and answers 400, unlike WithBody, which answers
            // 413.
            return ResetPage(http, ResetPasswordPage.Failed("The form could not be read."), StatusCodes.Status400BadRequest);
        }
        var result = await accounts.ResetPasswordAsync(form["token"].FirstOrDefault(), form["password"].FirstOrDefault(),
            form["confirmation"].FirstOrDefault(), http.RequestAborted);
        if (result.Succeeded) return ResetPage(http, ResetPasswordPage.Done());
        // A bad password can be fixed on the same page; a dead link cannot.
        return result.Status == StatusCodes.Status400BadRequest && !string.IsNullOrEmpty(form["token"].FirstOrDefault())
            ? ResetPage(http, ResetPasswordPage.Form(result.Error), result.Status)
            : ResetPage(http, ResetPasswordPage.Failed(result.Error!), result.Status);
    }

    /// <summary>
    /// A missing or malformed header fails to parse and gives false. Only the media type is
    /// compared, so "application/x-www-form-urlencoded; charset=utf-8" passes.
    /// </summary>
    private static bool IsUrlEncodedForm(string? contentType) =>
        Microsoft.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out var type)
        && type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Caps, reads and deserializes the body, then passes it to the handler. A body holding the
    /// JSON literal null arrives as null, so each handler must accept that. The handler runs
    /// outside the try, so its own exceptions are not reported as unreadable requests.
    /// </summary>
    internal static async Task<IResult> WithBody<TRequest, TResponse>(HttpContext http, Func<TRequest?, Task<ServiceResult<TResponse>>> handle,
        long maxBodyBytes = MaxBodyBytes)
    {
        LimitBody(http, maxBodyBytes);
        TRequest? body;
        try
        {
            // Throws InvalidOperationException when the content type is not JSON, and
            // JsonException for an empty or malformed body.
            body = await http.Request.ReadFromJsonAsync<TRequest>(http.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // This catch has to precede the general one, which takes the same exception type and
            // would answer 400.
            return new ServiceFailure(StatusCodes.Status413PayloadTooLarge, "The request is too large.").ToHttpResult();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or BadHttpRequestException)
        {
            return new ServiceFailure(StatusCodes.Status400BadRequest, "The request could not be read.").ToHttpResult();
        }
        return (await handle(body)).ToHttpResult();
    }

    private static void LimitBody(HttpContext http, long maxBodyBytes = MaxBodyBytes)
    {
        var feature = http.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // The feature turns read-only once the body is being read, and setting it then would
        // throw. Without a writable feature the server's own limit stays in force.
        if (feature is { IsReadOnly: false }) feature.MaxRequestBodySize = maxBodyBytes;
    }

    /// <summary>
    /// The reset page holds a live link's token for a moment: nothing may keep a copy of it, guess its type, frame it
    /// or run anything on it but its own script and style.
    /// </summary>
    private static IResult ResetPage(HttpContext http, string page, int status = StatusCodes.Status200OK)
    {
        var headers = http.Response.Headers;
        headers.CacheControl = "no-store";
        headers.Pragma = "no-cache";
        headers.XContentTypeOptions = "nosniff";
        // The policy comes from the class that builds the page, so a change to the page's script
        // or style has to keep the two in step.
        headers.ContentSecurityPolicy = ResetPasswordPage.ContentSecurityPolicy;
        return Results.Content(page, "text/html; charset=utf-8", System.Text.Encoding.UTF8, status);
    }

    /// <summary>Recovery links point at the configured public address, else at the server's own first address,
    /// never at the request's Host header, which a caller controls.</summary>
    private static string PublicBaseUrl(AccountOptions options, IServer server)
    {
        if (!string.IsNullOrWhiteSpace(options.PublicBaseUrl)) return options.PublicBaseUrl;
        // The server's addresses are looked up on each request, because they are known only once
        // it is listening.
        var address = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? Hosting.ServerDefaults.LocalAddress;
        return address.Replace("://0.0.0.0", "://localhost").Replace("://[::]", "://localhost").Replace("://+", "://localhost").Replace("://*", "://localhost");
    }
}
