/*
 * Binds the version settings and maps a GET route that answers with the number LatestFor picks for
 * the named platform, or with a 400 when the name is unusable.
 */
using System.Globalization;
using Microsoft.Extensions.Options;
using RummyNine.Protocol.Presence;

namespace RummyNine.Server.Version;

/// <summary><c>GET /vexaVersion?platform=NAME</c>: the latest version number as decimal text.</summary>
public static class VersionEndpoints
{
    private const int MaxPlatformLength = 32;

    public static IServiceCollection AddVersionService(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddOptions<VersionOptions>().Bind(configuration.GetSection(VersionOptions.SectionName));
        return services;
    }

    public static IEndpointRouteBuilder MapVersionService(this IEndpointRouteBuilder app)
    {
        // The options snapshot is computed per request, so a reloaded configuration shows in the
        // next answer.
        app.MapGet(PresenceRoutes.VersionPath, (string? platform, IOptionsSnapshot<VersionOptions> options) =>
        {
            // The nullable parameter lets a request without the query value reach this check; 32
            // characters pass, 33 do not.
            if (string.IsNullOrWhiteSpace(platform) || platform.Length > MaxPlatformLength)
                return Results.Text("Give the platform: /vexaVersion?platform=NAME", statusCode: StatusCodes.Status400BadRequest);
            return Results.Text(options.Value.LatestFor(platform).ToString(CultureInfo.InvariantCulture), "text/plain; charset=utf-8");
        });
        return app;
    }
}
