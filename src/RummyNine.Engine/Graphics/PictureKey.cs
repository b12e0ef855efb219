using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace RummyNine.Engine.Graphics;

/// <summary>
/// The cache key of a picture: a hash of the game's version, the build of the code that paints it (the module
/// version ids of the painting code's assembly and of the engine, which change whenever that code is compiled
/// differently) and the recipe's name, size and inputs. A change to any of them gives a new key, so a picture is
/// never taken from a cache filled by other code.
/// </summary>
public static class PictureKey
{
    /// <summary>Bumped when the way pictures are kept changes.</summary>
    public const int Format = 1;

    private static readonly string GameVersion =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";

    /// <summary>The key as 64 hexadecimal digits (usable as a file name).</summary>
    public static string For(PictureRecipe recipe)
    {
        var code = recipe.Paint.Method.Module.ModuleVersionId;
        var engine = typeof(PictureKey).Module.ModuleVersionId;
        var text = string.Join('\n', Format, GameVersion, code, engine, recipe.Name, recipe.Width, recipe.Height, recipe.Inputs);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();
    }
}
