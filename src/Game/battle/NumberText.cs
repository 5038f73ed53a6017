using System.Globalization;

namespace Game.Battle;

/// <summary>Decimal texts of small counts, made once, so labels updated every frame do not allocate.</summary>
internal static class NumberText
{
    private const int Cached = 4096;
    private static readonly string?[] Texts = new string?[Cached];

    public static string Get(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
