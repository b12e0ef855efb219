using Microsoft.Extensions.DependencyInjection;

namespace RummyNine.Server.Tests.Support;

/// <summary>
/// One account server for a class of tests (starting one, with its silo, costs about a second of CPU). The tests of
/// the class share its database and clock, so each registers accounts of its own names (<see cref="TestNames"/>)
/// and moves the clock only forward. A class that needs other settings derives and overrides them.
/// </summary>
public class AccountServerFixture : IAsyncLifetime
{
    public AccountTestServer Server { get; private set; } = null!;

    protected virtual IDictionary<string, string?>? Settings => null;

    protected virtual void AddServices(IServiceCollection services)
    {
    }

    public async Task InitializeAsync() => Server = await AccountTestServer.StartAsync(Settings, AddServices);

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>
/// Names no other test of the run uses: a number of the test's own appended to the names it reads as ("alice"
/// becomes "alice17"), so tests sharing a server never meet each other's accounts.
/// </summary>
public sealed class TestNames
{
    private static int last;

    /// <summary>Digits only, so upper- and lower-case spellings of a name stay the same name.</summary>
    public string Tag { get; } = Interlocked.Increment(ref last).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string this[string name] => name + Tag;

    public string Email(string name) => $"{name}{Tag}@example.com";
}
