using RummyNine.Server.Accounts;
using RummyNine.Server.Cluster;
using RummyNine.Server.Presence;
using RummyNine.Server.Push;
using RummyNine.Server.Rooms;
using RummyNine.Server.Telemetry;
using RummyNine.Server.Version;

namespace RummyNine.Server.Hosting;

/// <summary>The whole server, built from command-line arguments: by its own program, and by a game that hosts it in its process.</summary>
public static class ServerApp
{
    /// <param name="customize">A host's own changes before the server is built (a game keeps its own process lifetime).</param>
    public static WebApplication Build(string[] args, WebApplicationOptions? options = null, Action<WebApplicationBuilder>? customize = null)
    {
        var builder = options is null ? WebApplication.CreateBuilder(args) : WebApplication.CreateBuilder(options);
        builder.AddServerDefaults(args);
        builder.AddBoundedShutdown();
        builder.AddOrleansSilo();
        builder.Services.AddAccounts(builder.Configuration);
        builder.Services.AddPresence(builder.Configuration);
        builder.Services.AddPush(builder.Configuration);
        builder.Services.AddVersionService(builder.Configuration);
        builder.Services.AddRooms(builder.Configuration);
        builder.AddClusterMode();
        builder.AddServerTelemetry();
        customize?.Invoke(builder);

        var app = builder.Build();
        app.UseServerTelemetry();
        app.MapServerHealth();
        app.MapAccounts();
        app.MapPresence();
        app.MapPush();
        app.MapVersionService();
        app.MapRooms();
        return app;
    }
}
