using System.CommandLine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using RummyNine.Cli.Commands.Online;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Cli.Commands.Relay;

/// <summary>
/// <c>relay-host [--urls URL]</c>: serves <see cref="BareRelayHub"/> at the room service's path, and hands out
/// throw-away guest tokens at the guest route, so <c>online --load</c> can drive it exactly as it drives the real
/// server. Runs until stopped (Ctrl-C), or for <c>--seconds</c>.
/// </summary>
public sealed class RelayHostCommand : ICliCommand
{
    public Command Create()
    {
        var urls = new Option<string>("--urls") { Description = OnlineCommand.T("CliCluster.Key5"), DefaultValueFactory = _ => "http://127.0.0.1:5090" };
        var seconds = new Option<int>("--seconds") { Description = OnlineCommand.T("CliCluster.Key6") };
        var command = new Command("relay-host", OnlineCommand.T("CliCluster.Key4")) { urls, seconds };
        command.SetAction(async (parse, cancel) =>
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.WebHost.UseUrls(parse.GetValue(urls)!);
            builder.Logging.ClearProviders();
            builder.Services.AddSingleton<BareRelayRooms>();
            builder.Services.AddSignalR().AddMessagePackProtocol();
            // Open connections must not hold a stop up for the host's default half-minute.
            builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
            await using var app = builder.Build();
            app.MapHub<BareRelayHub>(RoomHubRoutes.Path);
            app.MapPost(GuestSessionRoutes.Guest, () => Results.Json(new AuthResponse("G" + Guid.NewGuid().ToString("N"), Guid.NewGuid().ToString("N"), long.MaxValue, GuestSessionRoutes.GuestDisplayName)));
            await app.StartAsync(cancel);
            var output = parse.InvocationConfiguration.Output;
            output.WriteLine(OnlineCommand.Format("CliCluster.Key7", string.Join(", ", app.Urls)));
            // Every so often what the runtime cost the relay, so a load run can tell the relay's stalls from its own.
            var probe = ProcessProbe.Start(cancel);
            using var reports = new PeriodicTimer(TimeSpan.FromSeconds(10));
            _ = Task.Run(async () =>
            {
                var last = "";
                while (await reports.WaitForNextTickAsync())
                {
                    var line = probe.Report();
                    if (line != last) output.WriteLine(line);
                    last = line;
                }
            }, CancellationToken.None);
            // The host's own console lifetime takes SIGTERM and SIGINT before the command line's handler sees them,
            // so its stopping token ends the wait as much as the command's does.
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel, app.Lifetime.ApplicationStopping);
            try
            {
                await Task.Delay(parse.GetValue(seconds) > 0 ? TimeSpan.FromSeconds(parse.GetValue(seconds)) : Timeout.InfiniteTimeSpan, stop.Token);
            }
            catch (OperationCanceledException)
            {
                // stopped by the user
            }
            output.WriteLine(probe.Report());
            await app.StopAsync(CancellationToken.None);
            return 0;
        });
        return command;
    }
}
