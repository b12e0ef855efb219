using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace RummyNine.Server.Hosting;

/// <summary>
/// Healthy only when the data folder takes a new file and its bytes reach the disk: a read-only folder or a full disk
/// shows here, though every read still works.
/// </summary>
public sealed class DataFolderHealthCheck(ServerDataDirectory data) : IHealthCheck
{
    private const int ProbeBytes = 4096;

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        var probe = Path.Combine(data.FullPath, ".health-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using (var stream = new FileStream(probe, PrivateFiles.NewFile()))
            {
                await stream.WriteAsync(new byte[ProbeBytes], cancellationToken);
                stream.Flush(flushToDisk: true);
            }
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return HealthCheckResult.Unhealthy($"The data folder {data.FullPath} cannot be written to.", e);
        }
        finally
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nothing was made, or the folder refuses even this; the answer above says so.
            }
        }
    }
}
