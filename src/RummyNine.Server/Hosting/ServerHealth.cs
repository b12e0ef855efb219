/*
 * Maps the health endpoint and writes its JSON answer. The health check middleware runs the checks
 * and sets the status code, then hands the report to WriteAsync, which adds headers, body and a
 * log line.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace RummyNine.Server.Hosting;

/// <summary><c>GET /health</c>: 200 <c>{"status":"ok"}</c> when every registered check passes, else 503
/// <c>{"status":"unhealthy","failing":[names]}</c>. The causes go to the log, never to the caller.</summary>
public static class ServerHealth
{
    public const string Path = "/health";

    public static IEndpointRouteBuilder MapServerHealth(this IEndpointRouteBuilder app)
    {
        app.MapHealthChecks(Path, new HealthCheckOptions { ResponseWriter = WriteAsync });
        return app;
    }

    private static Task WriteAsync(HttpContext http, HealthReport report)
    {
        http.Response.ContentType = "application/json";
        http.Response.Headers.CacheControl = "no-store";
        // A Degraded report also answers ok, in step with the framework's default status of 200
        // for it; only Unhealthy goes on.
        if (report.Status != HealthStatus.Unhealthy)
            return http.Response.WriteAsync(JsonSerializer.Serialize(new { status = "ok" }));
        var failing = report.Entries.Where(e => e.Value.Status == HealthStatus.Unhealthy).Select(e => e.Key).ToArray();
        // Each cause is the exception's message, or the check's description when there is no
        // exception; a check with neither leaves an empty item.
        http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ServerHealth))
            .LogError("Health check failed: {Failing}: {Causes}", string.Join(", ", failing),
                string.Join("; ", report.Entries.Where(e => e.Value.Status == HealthStatus.Unhealthy).Select(e => e.Value.Exception?.Message ?? e.Value.Description)));
        return http.Response.WriteAsync(JsonSerializer.Serialize(new { status = "unhealthy", failing }));
    }
}
