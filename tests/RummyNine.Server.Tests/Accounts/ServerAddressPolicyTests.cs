/*
 * Checks when the game client will use a server address. The theory asks ServerAddressPolicy
 * directly, with plain http first disallowed and then allowed. The fact goes through a whole
 * GameClient login, where a refusal must reach the caller as an error text and the stored setting
 * must lift it.
 */
using RummyNine.Engine;
using RummyNine.Game.Account;
using RummyNine.Game.Persistence;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Accounts;

/// <summary>The game sends passwords over plain http only where one player hosts for others, or when told it may.</summary>
public sealed class ServerAddressPolicyTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://192.168.1.20:5080", true)]
    [InlineData("http://10.0.0.7:5080", true)]
    [InlineData("http://172.20.3.4:5080", true)]
    [InlineData("http://169.254.10.10:5080", true)]
    [InlineData("http://[fd12:3456::1]:5080", true)]
    [InlineData("http://[fe80::1]:5080", true)]
    [InlineData("http://gamebox:5080", true)]
    [InlineData("http://gamebox.local:5080", true)]
    [InlineData("http://gamebox.lan:5080", true)]
    [InlineData("https://rummy.example.com", true)]
    [InlineData("https://203.0.113.10", true)]
    [InlineData("http://rummy.example.com", false)]
    [InlineData("http://203.0.113.10:5080", false)]
    [InlineData("http://172.32.0.1:5080", false)]
    [InlineData("http://[2001:db8::1]:5080", false)]
    [InlineData("http://[::ffff:8.8.8.8]:5080", false)]
    public void Plain_http_is_allowed_only_to_loopback_and_private_network_addresses(string address, bool allowed)
    {
        Assert.Equal(allowed, ServerAddressPolicy.IsAllowed(new Uri(address), allowPlainHttp: false));
        Assert.True(ServerAddressPolicy.IsAllowed(new Uri(address), allowPlainHttp: true));
    }

    [Fact]
    public void The_game_refuses_a_public_plain_http_server_and_says_why_unless_the_setting_allows_it()
    {
        var settings = new MemorySettingsStore();
        var client = new GameClient(new Uri("http://rummy.example.invalid:5080"), settings);
        var error = client.CallOnce(cb => client.Account.LoginWithEmail("p@example.com", "secret1", cb));
        Assert.NotNull(error);
        Assert.Contains("https", error);
        Assert.Contains(PlayerPrefsManager.ALLOW_PLAIN_HTTP, error);

        // The same client is used again, so the setting has to take effect at call time; a value
        // cached when the client was built would keep refusing.
        settings.SetInt(PlayerPrefsManager.ALLOW_PLAIN_HTTP, 1);
        var allowed = client.CallOnce(cb => client.Account.LoginWithEmail("p@example.com", "secret1", cb));
        // Names under .invalid never resolve, so a connection error shows that the call got past
        // the policy, without contacting a real server.
        Assert.Equal("Could not reach the game server. Please check your connection and try again", allowed);
    }
}
