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
        var holder = Ui.Stretch(ctx.Canvas, "Hosting");
        var view = holder.AddComponent<HostingLineView>();
        var line = Ui.Node(holder, "HostingLine", new RectF(340, 702, 600, 18));
        view.line = line;
        view.back = Ui.Image(line, null, new Color(0, 0, 0, 150));
        view.back.RaycastTarget = false;
        view.text = Ui.Label(line, "Text", new RectF(0, 0, 600, 18), "", 13, Ui.TextLight, TextAlignment.Center);
        view.text.RaycastTarget = false;
        line.SetActive(false);
        manager.Hosting += view.Show;
        return manager;
    }
}
