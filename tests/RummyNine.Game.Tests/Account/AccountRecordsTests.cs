/*
 * Pins the text forms of account data: which addresses EmailVerification.IsEmail accepts, and the
 * JSON that FriendInfo and AvatarsData write. The JSON is parsed with JsonDocument, so key names,
 * their order and the value kinds are compared without depending on spacing. AvatarsData is also
 * read back, both from its own output and from broken text.
 */
using System.Text.Json;
using RummyNine.Game.Account;

namespace RummyNine.Game.Tests.Account;

public sealed class AccountRecordsTests
{
    /// <summary>
    /// Some cases go beyond the test's name: a numeric IPv4 host passes, a single letter before the
    /// ending (b.co) is refused where two (bc.co) pass, and a trailing line break or null gives
    /// false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("player@example.com", true)]
    [InlineData("first.last@mail.example.org", true)]
    [InlineData("a@bc.co", true)]
    [InlineData("a@b.co", false)]
    [InlineData("x@example.info", true)]
    [InlineData("someone@10.0.0.1", true)]
    [InlineData("user@localhost", false)]
    [InlineData("user@example.museum", false)]
    [InlineData("user@example.c", false)]
    [InlineData("userexample.com", false)]
    [InlineData("user@@example.com", false)]
    [InlineData("user@example.com\n", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsEmail_accepts_dotted_domains_ending_in_two_to_four_letters(string? email, bool expected) =>
        Assert.Equal(expected, EmailVerification.IsEmail(email));

    [Fact]
    public void Friend_json_has_exactly_the_three_keys_with_level_as_text()
    {
        var json = FriendInfo.ToJson([new FriendInfo { name = "Gil", avatarIndex = 3, level = "12" }]);
        using var doc = JsonDocument.Parse(json);
        var element = doc.RootElement[0];
        Assert.Equal(["name", "avatarIndex", "level"], element.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Number, element.GetProperty("avatarIndex").ValueKind);
        Assert.Equal(JsonValueKind.String, element.GetProperty("level").ValueKind);
    }

    [Fact]
    public void Avatar_table_json_is_an_array_of_objects_with_the_five_keys_and_round_trips()
    {
        // The purchased flag is set to true so that the round trip must carry a value other than
        // the default.
        var table = new AvatarsData { avatars = [new AvatarData("Owl", 16, 300, 2) { isPurchased = true }] };
        var json = table.ToJson();
        using (var doc = JsonDocument.Parse(json))
            Assert.Equal(["name", "index", "price", "level", "isPurchased"], doc.RootElement[0].EnumerateObject().Select(p => p.Name));

        var loaded = new AvatarsData();
        Assert.True(loaded.TryLoadJson(json));
        var owl = Assert.Single(loaded.avatars);
        Assert.Equal(("Owl", 16, 300, 2, true), (owl.name, owl.index, owl.price, owl.level, owl.isPurchased));
    }

    [Fact]
    public void A_damaged_avatar_table_text_leaves_the_table_as_it_was()
    {
        var table = AvatarsData.CreateDefault();
        // The whole table is compared as text, so a load that fails halfway and has already
        // changed an entry would show.
        var before = table.ToJson();
        Assert.False(table.TryLoadJson("[{oops"));
        Assert.Equal(before, table.ToJson());
    }

    [Fact]
    public void The_default_avatar_table_starts_at_avatar_index_16()
    {
        var table = AvatarsData.CreateDefault();
        // Indexes must follow list order without gaps: 16, 17, 18 and so on.
        Assert.Equal(Enumerable.Range(16, table.avatars.Count), table.avatars.Select(a => a.index));
        Assert.All(table.avatars, a => Assert.False(a.isPurchased));
    }
}
