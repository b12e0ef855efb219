using System.Net;
using System.Net.Http.Json;
using RummyNine.Protocol.Account;
using RummyNine.Server.Tests.Support;

namespace RummyNine.Server.Tests.Accounts;

/// <summary>Names and e-mail addresses that only look different are one, or refused.</summary>
// One server for the class: the names each test registers are its own, and the refused ones leave nothing.
public sealed class LookAlikeNameTests(AccountServerFixture fixture) : IClassFixture<AccountServerFixture>
{
    private readonly AccountTestServer server = fixture.Server;

    private Task<HttpResponseMessage> Register(string username, string displayName, string email) =>
        server.Http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest(username, displayName, email, "secret1"));

    [Theory]
    [InlineData("\u0430nna", "anna", "a1@example.com")]          // a Cyrillic letter among Latin ones
    [InlineData("an\u200Bna", "anna", "a2@example.com")]         // a zero-width space in the user name
    [InlineData("anna", "\u202Eanna", "a3@example.com")]         // a right-to-left override in the display name
    [InlineData("anna", "\u200D\u200D\u200D\u200D", "a4@example.com")] // a display name of zero-width joiners only
    [InlineData("anna", "anna", "anna@example.com\u200B")]       // a zero-width space after the e-mail address
    [InlineData("anna", "anna", "an\u00ADna@example.com")]       // a soft hyphen inside it
    public async Task A_name_or_address_with_hidden_characters_or_mixed_alphabets_is_refused(string username, string displayName, string email)
    {
        var answer = await Register(username, displayName, email);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.NotNull((await answer.Content.ReadFromJsonAsync<ErrorResponse>())!.Error);
    }

    [Fact]
    public async Task Names_and_addresses_that_differ_only_in_spacing_case_or_composition_are_the_same()
    {
        var first = await Register("Jos\u00E9", "Jos\u00E9", "jose@example.com");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("Jos\u00E9", (await first.Content.ReadFromJsonAsync<AuthResponse>())!.DisplayName);
        // The same name decomposed, with spaces around it.
        Assert.Equal(HttpStatusCode.Conflict, (await Register(" Jose\u0301 ", "other", "jose2@example.com")).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await Register("jose3", "other", " JOSE@example.com ")).StatusCode);
        var display = await server.Http.PostAsJsonAsync(AccountRoutes.Register, new RegisterRequest("  kim  ", "  Kim Lee  ", "kim@example.com", "secret1"));
        Assert.Equal("Kim Lee", (await display.Content.ReadFromJsonAsync<AuthResponse>())!.DisplayName);
    }

    [Fact]
    public async Task A_display_name_change_is_held_to_the_same_rules()
    {
        var a = await server.RegisterAsync("lena", "lena@example.com");
        Assert.Equal(HttpStatusCode.BadRequest,
            (await server.SendAsync(HttpMethod.Put, AccountRoutes.DisplayName, a.SessionToken, new DisplayNameRequest("Le\u200Bna"))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest,
            (await server.SendAsync(HttpMethod.Put, AccountRoutes.DisplayName, a.SessionToken, new DisplayNameRequest("L\u0435na"))).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent,
            (await server.SendAsync(HttpMethod.Put, AccountRoutes.DisplayName, a.SessionToken, new DisplayNameRequest("  Lena B  "))).StatusCode);
    }
}
