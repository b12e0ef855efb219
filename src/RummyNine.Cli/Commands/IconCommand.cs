/*
 * Paints the icon at seven pixel sizes, encodes each as PNG bytes once, and packs choices from
 * that one list into a single picture and two multi-size icon files. A size added to the list
 * reaches the containers through their size filters alone.
 */
using System.CommandLine;
using RummyNine.Cli.Commands.Packaging;
using RummyNine.Game.Localization;

namespace RummyNine.Cli.Commands;

/// <summary>
/// <c>icon --out DIR</c>: writes the application's icon, drawn by <see cref="AppIconPainter"/>, as
/// <c>rummynine.png</c> (256 px), <c>rummynine.ico</c> and <c>rummynine.icns</c>, for the packaged builds.
/// </summary>
public sealed class IconCommand : ICliCommand
{
    public const string BaseName = "rummynine";

    public Command Create()
    {
        var output = new Option<DirectoryInfo>("--out") { Description = T("CliIcon.Key2"), Required = true };
        var command = new Command("icon", T("CliIcon.Key1")) { output };
        command.SetAction(parse =>
        {
            var folder = parse.GetValue(output)!;
            // Does nothing when the folder is already there, so a repeated run overwrites the
            // three files.
            folder.Create();
            // The list is made at once, because three readers follow and a lazy query would paint
            // each size again for them.
            var pngs = new[] { 16, 32, 48, 128, 256, 512, 1024 }.Select(size => (Size: size, Png: IconFiles.Png(AppIconPainter.Paint(size), size))).ToList();
            File.WriteAllBytes(Path.Combine(folder.FullName, BaseName + ".png"), pngs.Single(p => p.Size == 256).Png);
            // Takes 16 to 256, the largest an ico entry can state.
            File.WriteAllBytes(Path.Combine(folder.FullName, BaseName + ".ico"), IconFiles.Ico(pngs.Where(p => p.Size <= 256).ToList()));
            File.WriteAllBytes(Path.Combine(folder.FullName, BaseName + ".icns"), IconFiles.Icns(pngs.Where(p => p.Size >= 128).ToList()));
            parse.InvocationConfiguration.Output.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, T("CliIcon.Key3"), folder.FullName));
            return 0;
        });
        return command;
    }

    private static string T(string key) => LocalizationManager.Localize(key);
}
