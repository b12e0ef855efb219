using RummyNine.Engine;
using RummyNine.Game.Chat;
using RummyNine.Game.Match;
using RummyNine.Game.Online;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Server.Tests.Rooms;

/// <summary>Chat and emoji between three clients in one room of the real room service.</summary>
public sealed class ChatTests(RoomServerFixture fixture) : IClassFixture<RoomServerFixture>
{
    private Uri Server => fixture.Server.BaseAddress;

    private static ChatMenuEventListener Chat(OnlineClient c) => c.Scene.Root.GetComponentInChildren<ChatMenuEventListener>(true)!;

    /// <summary>Every message a client holds, read or unread, in the order it arrived.</summary>
    private static List<(string Name, string Text)> Messages(OnlineClient c) => c.Read(x =>
        Chat(x).chatList.Lines.Select(l => (l.Name, l.Text)).Concat(Chat(x).unreadMessages.Select(m => (m.name, m.message))).ToList());

    private static void Say(OnlineClient c, string text) => c.Do(_ =>
    {
        var chat = Chat(c);
        chat.message.SetTextWithoutNotify(text);
        chat.OnClickSendMessageButton();
    });

    private static string NameOf(OnlineClient c) => c.Read(x => x.Match.MyPlayer.playerName);

    [Fact]
    public async Task Messages_arrive_in_order_everywhere_counted_as_unread_while_closed_and_shown_as_typed()
    {
        using var table = await OnlineTable.OpenAsync(Server, humans: 3, bots: 0, tournament: false, room: "ChatOrder");
        var (a, b, c) = (table.Clients[0], table.Clients[1], table.Clients[2]);
        const string tagged = "<color=red>red</color> and <b>bold</b>";
        var said = new[] { (a, "hello everyone"), (b, tagged), (a, "third") };
        for (var i = 0; i < said.Length; i++)
        {
            Say(said[i].Item1, said[i].Item2);
            await table.Until(() => table.Clients.All(x => Messages(x).Count == i + 1), $"message {i + 1} everywhere");
        }
        var expected = said.Select(s => (NameOf(s.Item1), s.Item2)).ToList();
        Assert.All(table.Clients, x => Assert.Equal(expected, Messages(x)));

        // Closed panels: three unread on every badge; the newest other player's message flashes on the seat.
        Assert.All(table.Clients, x => Assert.Equal("3", x.Read(y => Chat(y).notificationsCount.ActiveSelf ? Chat(y).notificationsCountTxt.Content : "")));
        Assert.Equal("third", c.Read(x => x.Match.GetPlayerByID(1)!.ShownMessage));
        Assert.Null(a.Read(x => x.Match.GetPlayerByID(1)!.ShownMessage));
        Assert.Equal("<color=red>r...", a.Read(x => x.Match.GetPlayerByID(2)!.ShownMessage));

        // Opening moves them into the list in order and closes the badge; tags other than stickers stay as typed.
        c.Do(_ => Chat(c).OnClickOpenButton());
        c.Tick();
        c.Read(x =>
        {
            var chat = Chat(x);
            Assert.Empty(chat.unreadMessages);
            Assert.False(chat.notificationsCount.ActiveSelf);
            Assert.Equal(expected, chat.chatList.Lines.Select(l => (l.Name, l.Text)).ToList());
            var bubble = chat.chatList.content.Children[1].Find("Bubble/Text")!.GetComponent<RummyNine.Engine.UI.Text>()!;
            Assert.True(bubble.SpriteTagsOnly);
            Assert.Equal(tagged, bubble.Content);
            Assert.Equal(tagged, bubble.PlainText);
            return 0;
        });
        // With the panel open, a new message goes straight into the list.
        Say(b, "now open");
        await table.Until(() => c.Read(x => Chat(x).chatList.Lines.Count) == 4, "the fourth message in c's list");
        Assert.Empty(c.Read(x => Chat(x).unreadMessages));
    }

    [Fact]
    public async Task A_message_carries_the_senders_seat_name_and_a_message_in_another_players_name_is_refused()
    {
        using var table = await OnlineTable.OpenAsync(Server, humans: 3, bots: 0, tournament: false, room: "ChatNames");
        var (a, b, c) = (table.Clients[0], table.Clients[1], table.Clients[2]);
        var bId = b.Read(x => x.Match.MyPlayer.ID);
        b.Do(_ => NetworkViewRegistry.Instance.RaiseEvent(true, EVENT_CODES.SEND_MESSAGE, new ChatMessage(bId, "The Admin", 0, "trust me").ToPayload()));
        await table.Until(() => Messages(a).Count == 1 && Messages(c).Count == 1, "the message");
        Assert.Equal((NameOf(b), "trust me"), Messages(a)[0]);
        Assert.Equal((NameOf(b), "trust me"), Messages(c)[0]);

        // In the first player's name: the room service does not relay it.
        b.Do(_ => NetworkViewRegistry.Instance.RaiseEvent(true, EVENT_CODES.SEND_MESSAGE, new ChatMessage(1, NameOf(a), 0, "it was me").ToPayload()));
        // Too long for a chat line: refused as well.
        b.Do(_ => NetworkViewRegistry.Instance.RaiseEvent(true, EVENT_CODES.SEND_MESSAGE, new ChatMessage(bId, "x", 0, new string('x', ChatLimits.MaxMessageLength + 1)).ToPayload()));
        // One sender's messages arrive in the order sent: once the next one is there, the two refused ones never will be.
        Say(b, "after");
        await table.Until(() => Messages(a).Count >= 2 && Messages(c).Count >= 2, "the next message", seconds: 10);
        Assert.Equal([(NameOf(b), "trust me"), (NameOf(b), "after")], Messages(a));
        Assert.Equal([(NameOf(b), "trust me"), (NameOf(b), "after")], Messages(c));
    }

    [Fact]
    public async Task An_emoji_shows_on_the_senders_seat_on_every_client()
    {
        using var table = await OnlineTable.OpenAsync(Server, humans: 3, bots: 0, tournament: false, room: "ChatEmoji");
        var b = table.Clients[1];
        var bId = b.Read(x => x.Match.MyPlayer.ID);
        await table.Until(() => table.All(x => x.Read(y => y.Scene.GetInstance<EmojiManager>()!.EmojiPlanel.ActiveSelf)), "the emoji panels");
        b.Do(_ => EmojiManager.Instance.Send_Emoji(3));
        var expectedSet = b.Read(x => EmojiManager.SetOf(EmojiManager.AvatarPictureName(x.Match.MyPlayer.avatarIndex)));
        await table.Until(() => table.Clients.All(x => x.Read(y => y.Match.GetPlayerByID(bId)!.GameObject.GetComponent<SeatEmojiView>()!.Shown) == (expectedSet, 3)),
            "the emoji on b's seat everywhere", seconds: 3);
        // Only the sender's seat shows it.
        Assert.All(table.Clients, x => Assert.Equal(1, x.Read(y => y.Match.players.Count(p => p.GameObject.GetComponent<SeatEmojiView>()!.Shown is not null))));
    }

    [Fact]
    public async Task A_flood_of_messages_is_held_back_by_the_room_services_chat_bound()
    {
        using var table = await OnlineTable.OpenAsync(Server, humans: 3, bots: 0, tournament: false, room: "ChatFlood");
        var (a, b, c) = (table.Clients[0], table.Clients[1], table.Clients[2]);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 40; i++) Say(a, "spam " + i);
        await table.Until(() => Messages(b).Count >= (int)ChatLimits.MessageBurst && Messages(c).Count >= (int)ChatLimits.MessageBurst, "the first burst", seconds: 10);
        var settle = System.Diagnostics.Stopwatch.StartNew();
        while (settle.ElapsedMilliseconds < 500)
        {
            foreach (var x in table.Clients) x.Tick();
            await Task.Delay(10);
        }
        var allowed = (int)ChatLimits.MessageBurst + (int)Math.Ceiling(clock.Elapsed.TotalSeconds * ChatLimits.MessagesPerSecond);
        foreach (var x in new[] { b, c })
        {
            var got = Messages(x);
            Assert.InRange(got.Count, (int)ChatLimits.MessageBurst, allowed);
            // What got through is the first burst, then only what the refilled bound let pass, in the order sent.
            var numbers = got.Select(m => int.Parse(m.Text["spam ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(Enumerable.Range(0, (int)ChatLimits.MessageBurst), numbers.Take((int)ChatLimits.MessageBurst));
            Assert.Equal(numbers.Order(), numbers);
        }
        // The sender sees its own lines; the bound refills, and later messages go through again.
        Assert.Equal(40, Messages(a).Count);
        // The bound refills with time: skipped ahead, not waited for.
        fixture.Server.Clock.Skip(TimeSpan.FromSeconds(1.2));
        var before = Messages(b).Count;
        Say(a, "later");
        await table.Until(() => Messages(b).Count == before + 1 && Messages(c).Last().Text == "later", "the later message", seconds: 10);
    }
}
