using System.Globalization;

namespace RummyNine.Game.Localization;

/// <summary>
/// Whole numbers as each language of the table writes them: "2,502" in English, "2.502" in German, and in Spanish
/// "2502" but "25.020" (Spanish groups only numbers of five digits or more). Made by hand rather than from the
/// system's culture data, so a machine without it shows the same.
/// </summary>
public static class NumberText
{
    private static readonly NumberFormatInfo English = Make(",", ".");
    private static readonly NumberFormatInfo Dotted = Make(".", ",");

    private static NumberFormatInfo Make(string group, string decimalSeparator)
    {
        var f = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        f.NumberGroupSeparator = group;
        f.NumberDecimalSeparator = decimalSeparator;
        f.NegativeSign = "-";
        return NumberFormatInfo.ReadOnly(f);
    }

    public static string Format(long n, string language) => language switch
    {
        "German" => n.ToString("N0", Dotted),
        "Spanish" => Math.Abs(n) < 10_000 ? n.ToString(CultureInfo.InvariantCulture) : n.ToString("N0", Dotted),
        _ => n.ToString("N0", English),
    };
}
