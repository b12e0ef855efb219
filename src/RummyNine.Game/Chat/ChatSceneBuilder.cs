/*
 * Builds the chat and emoji interface onto a gameplay screen that already exists and wires it to
 * the two components that run it. Build finds the screen, match, pictures and table, paints the
 * emoji sprites, then makes the chat panel, chat button and emoji palette and prepares the seats.
 * The sprites come first because the sticker set, the picker and the emoji button's picture all
 * read them while being built. The helpers hand over their results by filling fields of the chat
 * listener and emoji manager, so those components are added before the helper that fills them
 * runs.
 */
using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;
using RummyNine.Engine.UI.Animation;
using RummyNine.Game.Localization;
using RummyNine.Game.Match;
using RummyNine.Game.Presentation;
using RummyNine.Game.Gameplay.Views;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Gameplay.Screen;
using RummyNine.Game.Screens.Menus;
using RummyNine.Protocol.Rooms;

namespace RummyNine.Game.Chat;

/// <summary>
/// The chat and emoji of online matches on the gameplay screen: the chat panel in place of side panel 4, its button
/// with the unread badge, the emoji button and palette, an emoji place on every seat, and the emoji pictures.
/// </summary>
public static class ChatSceneBuilder
{
    public static void Build(SceneContext ctx)
    {
        var gameplay = ctx.Scene.Root.GetComponentInChildren<GameplayMenuEventListener>(true);
        var match = ctx.Scene.GetInstance<MatchManager>();
        var sprites = ctx.Scene.GetInstance<SpritesManager>();
        var table = ctx.Canvas.Find("Table");
        // Checked before anything is added, so a scene lacking one of these four is left as it was
        // instead of half built.
        if (gameplay is null || match is null || sprites is null || table is null) return;
        BuildEmojiPictures(ctx, sprites);

        var chat = ctx.Managers.AddComponent<ChatMenuEventListener>();
        chat.gameplay = gameplay;
        var old = gameplay.subMenus[GameplayMenuEventListener.ChatPanel];
        chat.panel = BuildPanel(ctx.Canvas, chat, sprites);
        // The new panel takes the old one's place among its siblings, which keeps the drawing
        // order against the other panels. The index has to be read before the old panel is
        // destroyed.
        if (old is not null) chat.panel.SetSiblingIndex(old.SiblingIndex);
        old?.Destroy();
        // The screen opens and closes side panels through this array, so the slot must hold the
        // new panel; otherwise it would go on switching the destroyed one.
        gameplay.subMenus[GameplayMenuEventListener.ChatPanel] = chat.panel;
        BuildChatButton(table, chat, sprites);

        var emoji = ctx.Managers.AddComponent<EmojiManager>();
        BuildEmojiPanel(table, emoji, sprites);
        foreach (var seat in match.players)
        {
            SeatEmojiView.Decorate(seat);
            // A seat's bubble shows what a player wrote as written, but for stickers.
            if (seat.GameObject.GetComponent<SeatView>() is { } view)
            {
                // Seats share the sticker set that BuildPanel stored on the chat list, so this
                // loop has to come after that call.
                view.messageTxt.SpriteTagsOnly = true;
                view.messageTxt.Sprites = chat.chatList.stickers;
            }
        }
        match.EmojiShown += (seat, set, index) => seat.GameObject.GetComponent<SeatEmojiView>()?.Show(set, index);

        if (table.GetComponent<ScreenVisibility>() is { } visibility)
        {
            // The earlier handler is kept in a local and called first. Reading visibility.Shown
            // inside the lambda instead would find the lambda itself and recurse without end.
            var shown = visibility.Shown;
            visibility.Shown = () =>
            {
                shown?.Invoke();
                chat.OnGameplayShown();
            };
        }
    }

    private static void BuildEmojiPictures(SceneContext ctx, SpritesManager sprites)
    {
        const int size = 96;
        var faces = Enum.GetValues<EmojiArt.Face>();
        for (var set = 0; set < sprites.EmojiSprites.Count; set++)
        {
            var list = sprites.EmojiSprites[set];
            // The list is emptied and refilled in place, so a repeated build does not double the
            // faces. A face's place in the list is the index by which stickers and emoji refer to
            // it.
            list.Clear();
            foreach (var face in faces.Take(ChatLimits.EmojiCount))
            {
                var name = $"Emoji_{set}_{face}";
                // A for loop has one variable for all its rounds, so a painter that runs after the
                // loop would see the final value of set; the copy fixes the number for this
                // picture. The foreach variable face needs no copy.
                var s = set;
                // A headless run gets a single white pixel under the same name, so counts and
                // indexes match a run with pictures while nothing is painted.
                list.Add(ctx.Options.Headless
                    ? new Sprite(name, 1, 1, new byte[] { 255, 255, 255, 255 })
                    : PictureLoader.For(ctx.Scene).Add(new PictureRecipe(name, size, size, $"emoji {set} {face}", () => EmojiArt.Paint(s, face, size).Pixels)));
            }
        }
    }

    private static GameObject BuildPanel(GameObject canvas, ChatMenuEventListener chat, SpritesManager s)
    {
        var root = Ui.Stretch(canvas, "ChatPanel");
        Ui.Image(root, null, new Color(0, 0, 0, 120), raycast: true);
        var panel = Ui.Node(root, "Panel", new RectF(340, 50, 600, 620));
        Ui.Image(panel, s.DarkPanel, sliced: true, raycast: true);
        Ui.Label(panel, "Title", new RectF(20, 10, 500, 40), L("Chat.Key1"), 30, Ui.TextGold, TextAlignment.Center, true);
        Ui.Button(panel, "CloseButton", new RectF(540, 8, 48, 48), s.GreyButton, null, s.Icons.GetValueOrDefault(TableArt.Icon.Close),
            L("GameplayMenu.Key212"), chat.OnClickCloseButton);

        var scroll = UiFactory.CreateScrollList(panel, "ChatList", new Color(0, 0, 0, 90), spacing: 8);
        // The list is as wide as ChatBubbleList.Width, 560, and ends at 64 + 450 = 514, just above
        // the input row at 530.
        scroll.Rect.Place(Vector2.Zero, new Vector2(20, 64), new Vector2(560, 450), Vector2.Zero);
        var layout = scroll.Content!.GameObject.GetComponent<LayoutGroup>()!;
        layout.PaddingTop = layout.PaddingBottom = 8;
        // Each bubble row sets its own size once its text is measured, so the layout must not
        // stretch it.
        layout.StretchCrossAxis = false;
        var list = panel.AddComponent<ChatBubbleList>();
        list.scroll = scroll;
        list.content = scroll.Content.GameObject;
        chat.chatList = list;

        // Stickers are the first emoji set's faces, shown inline in the bubbles.
        list.stickers = new SpriteSet(s.EmojiSprites.Count > 0 ? s.EmojiSprites[0] : []);
        chat.smileyPicker = BuildSmileyPicker(panel, chat, list.stickers, s);
        Ui.Button(panel, "SmileyButton", new RectF(20, 530, 64, 64), s.GreyButton, null, list.stickers.Get(0), L("Chat.Key6"),
            () => { if (chat.smileyPicker.ActiveSelf) chat.OnClickSmileyCloseButton(); else chat.OnClickSmileyOpenButton(); });
        // The limit is the one the listener applies when it adds a sticker tag and when it sends.
        chat.message = MenuLook.Field(panel, "Message", new RectF(92, 530, 348, 64), L("Chat.Key2"), InputContentType.Standard, ChatLimits.MaxMessageLength);
        chat.message.OnSubmit.AddListener(_ => chat.OnClickSendMessageButton());
        chat.message.KeepsFocusOnSubmit = true;
        MenuLook.Button(panel, "SendButton", new RectF(452, 530, 128, 64), MenuLook.Face.Green, L("Chat.Key3"), chat.OnClickSendMessageButton, 24);
        // Starts closed. The listener takes the panel's active state as "chat is open", so
        // messages gather as unread until the player opens it.
        root.SetActive(false);
        return root;
    }

    private static GameObject BuildSmileyPicker(GameObject panel, ChatMenuEventListener chat, SpriteSet stickers, SpritesManager s)
    {
        const float cell = 52;
        // Sits just above the input row: top at 530 - 52 - 20 = 458, height 64, bottom at 522. The
        // width follows the number of stickers.
        var picker = Ui.Node(panel, "SmileyPicker", new RectF(20, 530 - cell - 20, stickers.Count * cell + 12, cell + 12));
        Ui.Image(picker, s.DarkPanel, sliced: true, raycast: true);
        for (var i = 0; i < stickers.Count; i++)
        {
            // The click handler needs the button's own object, which exists only after the button
            // is made, so the lambda captures this variable and it is filled right after. Declared
            // inside the loop, it is separate for each button.
            GameObject? control = null;
            // The number in the name is data: OnClickSmileySticker parses it and subtracts one, so
            // "Sticker(3)" inserts the tag for sprite 2. Renaming these buttons breaks the picker.
            var b = Ui.Button(picker, $"Sticker({i + 1})", new RectF(6 + i * cell, 6, cell - 4, cell - 4), s.LightPanel, null, null, null, () => chat.OnClickSmileySticker(control!));
            control = b.GameObject;
            Ui.Image(b.GameObject, "Picture", new RectF(6, 6, cell - 16, cell - 16), stickers.Get(i));
        }
        picker.SetActive(false);
        return picker;
    }

    private static void BuildChatButton(GameObject table, ChatMenuEventListener chat, SpritesManager s)
    {
        // A second row under the corner buttons: beside them the chat and emoji buttons covered the top-left seat.
        var button = Ui.Button(table, "ChatButton", new RectF(10, 72, 100, 52), s.GreyButton, L("Chat.Key1"), null, L("Chat.Key4"), chat.OnClickOpenButton, 20);
        chat.chatBtn = button.GameObject;
        var badge = Ui.Centered(button.GameObject, "Badge", new Vector2(94, 6), new Vector2(30, 30));
        Ui.Image(badge, s.Disc, new Color(220, 40, 40));
        chat.notificationsCountTxt = Ui.Label(badge, "Count", new RectF(0, 0, 30, 30), "0", 16, Color.White, TextAlignment.Center, true);
        chat.notificationsCount = badge;
        badge.SetActive(false);
        // Hidden until the listener's Update sees an online match. That listener sits on the
        // managers object, so it keeps running while the button is inactive.
        button.GameObject.SetActive(false);
    }

    private static void BuildEmojiPanel(GameObject table, EmojiManager emoji, SpritesManager s)
    {
        var panel = Ui.Node(table, "EmojiPanel", new RectF(120, 72, 70, 52));
        var first = s.EmojiSprites.Count > 0 && s.EmojiSprites[0].Count > 0 ? s.EmojiSprites[0][0] : null;
        emoji.paletteButton = Ui.Button(panel, "EmojiButton", new RectF(0, 0, 70, 52), s.GreyButton, null, first, L("Chat.Key5"), emoji.onClickEmojievent);
        // The background has room for two rows of four cells, 276 by 144; a larger
        // ChatLimits.EmojiCount would need more rows here.
        var palette = Ui.Node(panel, "Palette", new RectF(-30, 60, 4 * 66 + 12, 2 * 66 + 12));
        Ui.Image(palette, s.DarkPanel, sliced: true, raycast: true);
        for (var i = 0; i < ChatLimits.EmojiCount; i++)
        {
            // Copied for each button, since all handlers would otherwise share i and send its
            // final value.
            var index = i;
            // Four to a row: index 5 falls in column 1, row 1, at (72, 72).
            var b = Ui.Button(palette, $"Emoji({i + 1})", new RectF(6 + i % 4 * 66, 6 + i / 4 * 66, 60, 60), s.LightPanel, null, null, null, () => emoji.Send_Emoji(index));
            // Added in index order, so an image's place in the list equals the index its button
            // sends.
            emoji.Select_EmojiButton_Image.Add(Ui.Image(b.GameObject, "Picture", new RectF(6, 6, 48, 48), null));
        }
        palette.Rect.Pivot = new Vector2(0.5f, 0f);
        // Moving the pivot to the middle of the edge would shift the palette left by half its
        // width, so 276 / 2 = 138 is added back. It then scales from that middle point without
        // changing its resting place.
        palette.Rect.AnchoredPosition += new Vector2(palette.Rect.Size.X / 2, 0);
        var scale = palette.AddComponent<ScaleTweenHandler>();
        scale.duration = 0.2f;
        palette.SetActive(false);
        emoji.Pop_ups = palette;
        emoji.leanScaleHandler = scale;
        emoji.EmojiPlanel = panel;
        panel.SetActive(false);
    }

    private static string L(string key) => LocalizationManager.Localize(key);
}
