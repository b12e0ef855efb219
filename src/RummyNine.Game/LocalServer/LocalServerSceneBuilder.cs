using RummyNine.Engine;
using RummyNine.Engine.Graphics;
using RummyNine.Engine.UI;
using RummyNine.Game.Presentation;
using RummyNine.Game.SceneSetup;

namespace RummyNine.Game.LocalServer;

/// <summary>Adds the local server's manager (with the host's starter) and the line at the bottom of the screen that tells of hosting.</summary>
public static class LocalServerSceneBuilder
{
    public static LocalServerManager Build(SceneContext ctx)
    {
        var manager = ctx.Managers.AddComponent<LocalServerManager>();
        manager.host = ctx.Options.LocalServer;
        var line = Ui.Node(ctx.Canvas, "HostingLine", new RectF(0, 694, 1280, 26));
        Ui.Image(line, null, new Color(0, 0, 0, 140));
        var text = Ui.Label(line, "Text", new RectF(12, 0, 1256, 26), "", 16, Ui.TextLight, TextAlignment.Left);
        text.RaycastTarget = false;
        line.SetActive(false);
        manager.Hosting += shown =>
        {
            text.Content = shown;
            line.SetActive(true);
            line.SetAsLastSibling();
        };
        return manager;
    }
}
