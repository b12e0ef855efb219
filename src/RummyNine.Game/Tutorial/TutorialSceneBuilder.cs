using System.Numerics;
using RummyNine.Engine;
using RummyNine.Engine.UI;
using RummyNine.Game.Managers;
using RummyNine.Game.Match;
using RummyNine.Game.Presentation;
using RummyNine.Game.SceneSetup;
using RummyNine.Game.Gameplay.Screen;

namespace RummyNine.Game.Tutorial;

/// <summary>
/// The tutorial's part of the scene: its manager, hooked into the match engine, and the highlight frames over the
/// table. Frames, in the script's order: 0 the hand, 1 the local seat, 2 the opponents, 3 the stock, 4 the discard
/// pile, 5 the table's group places, 6 the meld and discard buttons, 7 the stock (take a card), 8 unused, 9 the group
/// with the free joker, 10 the group view's joker button, 11 its add button, 12 the meld button, 13 the discard button.
/// </summary>
public static class TutorialSceneBuilder
{
    public static TutorialManager? Build(SceneContext ctx)
    {
        var refs = ctx.Scene.GetInstance<ReferenceManager>();
        var match = ctx.Scene.GetInstance<MatchManager>();
        var gameplay = refs?.Get<GameplayMenuEventListener>();
        var groupView = refs?.Get<DetailedCardsMenuEventListener>();
        var table = ctx.Canvas.Find("Table");
        // The tutorial starts from the how-to-play screen and ends on the main menu: only a scene with menus has it.
        if (!ctx.Options.Menus || match is null || gameplay is null || groupView is null || table is null) return null;
        var sprites = ctx.Scene.GetInstance<SpritesManager>();

        var tutorial = ctx.Managers.AddComponent<TutorialManager>();
        tutorial.gameplay = gameplay;
        tutorial.groupView = groupView;
        match.Hooks.Tutorial = tutorial;

        var layer = Ui.Stretch(table, "TutorialHighlights");
        RectF? Of(GameObject? o) => o is { ActiveInHierarchy: true } ? o.Rect.WorldRect : null;
        RectF? Around(IEnumerable<GameObject?> objects)
        {
            var rects = objects.Select(Of).OfType<RectF>().ToList();
            if (rects.Count == 0) return null;
            return RectF.FromMinMax(
                new Vector2(rects.Min(r => r.X), rects.Min(r => r.Y)),
                new Vector2(rects.Max(r => r.X + r.Width), rects.Max(r => r.Y + r.Height)));
        }
        var buttons = gameplay.btns;
        var targets = new Func<RectF?>[]
        {
            () => Of(match.HandCards.GameObject),
            () => Of(match.MyPlayer.GameObject),
            () => Around(match.InGamePlayers.Where(p => !p.isMine).Select(p => p.GameObject)),
            () => Of(match.shuffledCards.GameObject),
            () => Of(match.discardedCards.GameObject),
            () => Around(match.tableCardsGroupHandler.Current.groups.Select(g => g.GameObject)),
            () => Around(new[] { buttons[GameplayMenuEventListener.MeldButton].GameObject, buttons[GameplayMenuEventListener.DiscardButton].GameObject }),
            () => Of(match.shuffledCards.GameObject),
            () => Of(match.discardedCards.GameObject),
            () => Of(match.tableCardsGroupHandler.GetGroup(TutorialManager.JokerGroup)?.GameObject),
            () => Of(groupView.btns[DetailedCardsMenuEventListener.SwitchJokerButton].GameObject),
            () => Of(groupView.btns[DetailedCardsMenuEventListener.AddButton].GameObject),
            () => Of(buttons[GameplayMenuEventListener.MeldButton].GameObject),
            () => Of(buttons[GameplayMenuEventListener.DiscardButton].GameObject),
        };
        for (var i = 0; i < targets.Length; i++)
        {
            // The group view's frames sit on its panel, which covers the table while it is open.
            var parent = i is 10 or 11 ? groupView.panel : layer;
            tutorial.highlighters.Add(Frame(parent, "Highlight" + i, sprites, targets[i]));
        }
        tutorial.dynamicHighlighter = Frame(layer, "DynamicHighlight", sprites, null);
        tutorial.dynamicHome = layer;
        if (ctx.Options.OfferTutorial) ctx.Managers.AddComponent<TutorialOffer>().tutorial = tutorial;
        return tutorial;
    }

    private static TutorialHighlighter Frame(GameObject parent, string name, SpritesManager? sprites, Func<RectF?>? target)
    {
        var o = Ui.Node(parent, name, new RectF(0, 0, 10, 10));
        var image = Ui.Image(o, sprites?.Frame ?? Engine.Graphics.Sprite.White, new Color(255, 214, 64), sliced: true);
        image.RaycastTarget = false;
        var frame = o.AddComponent<TutorialHighlighter>();
        frame.target = target;
        var scale = frame.Scale;
        scale.duration = 0.35f;
        scale.openEase = Ease.OutCubic;
        o.SetActive(false);
        return frame;
    }
}
