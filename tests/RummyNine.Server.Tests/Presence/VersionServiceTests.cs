/*
 * Starts a server for each case with a general version of 9 and an Android version of 12, then
 * checks the status and text the version route answers.
 */
using System.Net;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Presence;

/// <summary>The version service answers the configured latest version as decimal text.</summary>
public sealed class VersionServiceTests
{
    /// <summary>
    /// Lower-case "android" still finds 12, Desktop has no entry and falls back to 9, and a missing
    /// platform is refused.
    /// </summary>
    [Theory]
    [InlineData("/vexaVersion?platform=Android", HttpStatusCode.OK, "12")]
    [InlineData("/vexaVersion?platform=android", HttpStatusCode.OK, "12")]
    [InlineData("/vexaVersion?platform=Desktop", HttpStatusCode.OK, "9")]
    [InlineData("/vexaVersion", HttpStatusCode.BadRequest, null)]
    public async Task The_latest_version_is_the_platforms_own_or_the_general_one(string path, HttpStatusCode status, string? body)
    {
        await using var server = await AccountTestServer.StartAsync(new Dictionary<string, string?>
        {
            ["Version:Latest"] = "9",
            ["Version:Platforms:Android"] = "12",
        });
        var response = await server.Http.GetAsync(path);
        Assert.Equal(status, response.StatusCode);
        // The refused case passes null, so only its status is checked.
        if (body is not null) Assert.Equal(body, await response.Content.ReadAsStringAsync());
    }
}
