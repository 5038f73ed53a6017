using System.Globalization;

namespace Game.Battle;

/// <summary>
/// Decimal texts of small counts, all made when first needed, so labels updated every frame do not
/// allocate (a count reaching a new value in the middle of a fight included).
/// </summary>
internal static class NumberText
{
    private const int Cached = 4096;
    private static readonly string[] Texts = Make();

    private static string[] Make()
    {
        var texts = new string[Cached];
        for (int i = 0; i < Cached; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    public static string Get(int value) =>
        (uint)value < Cached ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);
}
