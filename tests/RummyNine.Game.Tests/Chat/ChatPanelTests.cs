/*
 * Drives the chat panel of one client inside a headless game scene, with no network behind it.
 * xUnit runs the constructor and Dispose around each test case, so a case begins with three seated
 * players, the first of them local, and a closed panel. Incoming messages go straight to the
 * listener through From, while outgoing ones go through the input field and the send or sticker
 * handlers. Timers and keyboard focus move on only when a test ticks the scene, one sixtieth of a
 * second at a time.
 */
using RummyNine.Engine;
using RummyNine.Game.Chat;
using RummyNine.Game.Match;
using RummyNine.Game.Match.Data;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Screens.Popups;

namespace RummyNine.Game.Tests.Chat;

/// <summary>The chat panel of one client, with messages handed to it as the room would deliver them.</summary>
public sealed class ChatPanelTests : IDisposable
{
    private readonly Scene scene;
    private readonly IDisposable entered;
    private readonly ChatMenuEventListener chat;
    private readonly MatchManager match;

    /// <summary>
    /// Seat index and player ID differ by one: players[0] is ID 1, named P1, and is the only seat
    /// marked as mine. Tests that call From(1, ...) therefore speak as the local player, and IDs 2
    /// and 3 land on players[1] and players[2].
    /// </summary>
    public ChatPanelTests()
    {
        scene = GameSceneBuilder.Build(new SceneServices(), new GameSceneOptions { Headless = true });
        entered = scene.Enter();
        match = scene.GetInstance<MatchManager>()!;
        match.matchData.gameMode = MatchData.GameMode.Online;
        for (var i = 0; i < 3; i++)
        {
            match.players[i].ID = i + 1;
            match.players[i].isMine = i == 0;
            match.players[i].SetName("P" + (i + 1));
        }
        match.InGamePlayers = match.players.Take(3).ToList();
        match.myPlayer = match.players[0];
        chat = scene.Root.GetComponentInChildren<ChatMenuEventListener>(true)!;
        scene.Tick(1f / 60);
    }

    public void Dispose() => entered.Dispose();

    /// <summary>
    /// The listener reads an untyped array by position, so sender ID, name, the number and the text
    /// must stay in this order.
    /// </summary>
    private void From(int id, string text) => chat.OnRecieveMessage([id, "P" + id, 0, text]);

    /// <summary>
    /// "twelve chars" is exactly 12 characters and passes unchanged. "thirteen char" has 13, so its
    /// first 12 are kept and three dots follow, which makes the shown text 15 long.
    /// </summary>
    [Theory]
    [InlineData("twelve chars", "twelve chars")]
    [InlineData("thirteen char", "thirteen cha...")]
    [InlineData("", "")]
    public void The_seat_bubble_shows_at_most_twelve_characters(string message, string shown) =>
        Assert.Equal(shown, ChatMenuEventListener.SeatPreview(message));

    [Fact]
    public void Messages_while_closed_count_on_the_badge_flash_on_the_seat_for_four_seconds_and_move_into_the_list_in_order()
    {
        From(2, "one");
        From(3, "two");
        From(1, "mine");
        Assert.True(chat.notificationsCount.ActiveSelf);
        Assert.Equal("3", chat.notificationsCountTxt.Content);
        // The player's own message is counted but flashes on no seat; the last other one stays up.
        Assert.Equal("two", match.players[2].ShownMessage);
        Assert.Null(match.players[1].ShownMessage);
        Assert.Null(match.players[0].ShownMessage);
        // 4 * 60 + 5 is 245 frames, about 4.08 seconds; the five extra frames carry the clock past
        // the four-second limit despite rounding in the summed steps.
        for (var i = 0; i < 4 * 60 + 5; i++) scene.Tick(1f / 60);
        Assert.Null(match.players[2].ShownMessage);

        chat.OnClickOpenButton();
        Assert.False(chat.notificationsCount.ActiveSelf);
        // Opening the panel hides the badge and empties the waiting messages into the list in
        // arrival order. Only the line sent under ID 1 is marked as the player's own.
        Assert.Equal(["one", "two", "mine"], chat.chatList.Lines.Select(l => l.Text));
        Assert.Equal([false, false, true], chat.chatList.Lines.Select(l => l.IsMine));
    }

    [Fact]
    public void After_Enter_sends_a_message_the_field_keeps_the_keyboard_so_the_next_letters_are_the_next_message()
    {
        chat.OnClickOpenButton();
        scene.Tick(1f / 60);
        var es = RummyNine.Engine.UI.EventSystem.For(scene);
        chat.message.ActivateInputField();
        // Sends a letter both as typed text and as a key press, so a shortcut bound to that key
        // gets its chance to react. The key is found by offset from A, for example 'h' gives A +
        // 7, so only the letters A to Z may be passed.
        void Type(string text)
        {
            foreach (var ch in text)
            {
                es.Input.TypeText(ch.ToString());
                var key = RummyNine.Engine.UI.Key.A + (char.ToUpperInvariant(ch) - 'A');
                es.Input.KeyDown(key);
                es.Input.KeyUp(key);
                scene.Tick(1f / 60);
            }
        }
        Type("hi");
        es.Input.KeyDown(RummyNine.Engine.UI.Key.Enter);
        es.Input.KeyUp(RummyNine.Engine.UI.Key.Enter);
        scene.Tick(1f / 60);
        Assert.Equal(["hi"], chat.chatList.Lines.Select(l => l.Text));

        // "lorem" holds an R, the table's rankings key: it must reach the field, not the table.
        Type("lorem");
        Assert.Same(chat.message, es.Focused);
        Assert.Equal("lorem", chat.message.Content);
        Assert.False(scene.Root.Find("Canvas/RankingsPanel")?.ActiveSelf ?? false);
    }

    [Fact]
    public void An_empty_message_is_refused_with_a_notice_and_a_long_one_is_cut_to_the_limit()
    {
        // Three spaces count as empty: the check looks past whitespace, and nothing reaches the
        // unread list.
        chat.message.SetTextWithoutNotify("   ");
        chat.OnClickSendMessageButton();
        var popup = scene.GetInstance<PopupsManager>()!.Popup;
        Assert.Equal("Empty Message!", popup.header.Content);
        Assert.Empty(chat.unreadMessages);

        chat.message.SetTextWithoutNotify(new string('a', 400));
        chat.OnClickSendMessageButton();
        // The panel was never opened here, so the player's own sent message waits in
        // unreadMessages, where its stored length can be read.
        Assert.Equal(RummyNine.Protocol.Rooms.ChatLimits.MaxMessageLength, chat.unreadMessages.Single().message.Length);
        Assert.Equal("", chat.message.Content);
    }

    [Fact]
    public void An_emoji_palette_follows_the_avatars_headgear()
    {
        var emoji = EmojiManager.Instance;
        foreach (var (avatar, set) in new[] { (0, 0), (1, 1), (2, 2), (3, 3) })
        {
            match.players[0].SetAvatar(avatar);
            emoji.SetEmoji_Inplanel();
            Assert.Equal(set, emoji.PaletteSet);
        }
        Assert.Equal(0, EmojiManager.SetOf("Xy_Other"));
    }

    [Fact]
    public void A_sticker_button_adds_its_tag_and_the_bubble_shows_the_picture_but_no_other_tag()
    {
        chat.OnClickSmileyOpenButton();
        Assert.True(chat.smileyPicker!.ActiveSelf);
        // Sticker names count from 1 and sprite indexes from 0, so Sticker(5) appends sprite=4.
        var fifth = chat.smileyPicker.Find("Sticker(5)")!;
        chat.message.SetTextWithoutNotify("<b>hi</b> ");
        chat.OnClickSmileySticker(fifth);
        Assert.Equal("<b>hi</b> <sprite=4>", chat.message.Content);

        chat.OnClickOpenButton();
        From(2, chat.message.Content);
        var text = chat.chatList.content.Children[^1].Find("Bubble")!.Find("Text")!.GetComponent<RummyNine.Engine.UI.Text>()!;
        // The bold tags survive as literal characters in the first run; only the sprite tag is
        // interpreted, becoming a second run with no text but a picture.
        Assert.Equal(["<b>hi</b> ", ""], text.Runs.Select(r => r.Text));
        Assert.NotNull(text.Runs[1].Sprite);

        // A tag that would not fit whole under the length limit is not added at all.
        var full = new string('a', RummyNine.Protocol.Rooms.ChatLimits.MaxMessageLength - 3);
        // Three characters of room remain, while the tag needs ten, so the field must keep its
        // text unchanged.
        chat.message.SetTextWithoutNotify(full);
        chat.OnClickSmileySticker(fifth);
        Assert.Equal(full, chat.message.Content);
    }
}
