using Microsoft.Extensions.DependencyInjection.Extensions;

namespace RummyNine.Server.Hosting;

/// <summary>What the server does when started with no settings at all.</summary>
public static class ServerDefaults
{
    /// <summary>Address the server listens on unless <c>--urls</c> (or ASPNETCORE_URLS) says otherwise.</summary>
    public const string LocalAddress = "http://127.0.0.1:5080";

    /// <summary>Configuration key of the data folder; <c>--data-dir DIR</c> sets it.</summary>
    public const string DataDirKey = "DataDir";

    /// <summary>Data folder used when none is configured, relative to the working directory.</summary>
    public const string DefaultDataDir = "data";

    /// <summary>Maps the server's own command-line switches and applies the default local address.</summary>
    public static WebApplicationBuilder AddServerDefaults(this WebApplicationBuilder builder, string[] args)
    {
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string> { ["--data-dir"] = DataDirKey });
        if (string.IsNullOrWhiteSpace(builder.Configuration["urls"]))
        {
            builder.WebHost.UseUrls(LocalAddress);
        }
        // Per-request framework lines drown the server's own; settings under Logging:LogLevel still override this.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.AddSingleton(sp => ServerDataDirectory.From(sp.GetRequiredService<IConfiguration>()));
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddTrustedProxies();
        builder.Services.AddHealthChecks().AddCheck<DataFolderHealthCheck>("data-folder");
        return builder;
    }
}
