namespace Hordekeep.Engine.UI;

/// <summary>Where layout code measures text; the window installs a measurer that knows the real font.</summary>
public static class TextMetrics
{
    private static ITextMeasurer _measurer = new ApproximateTextMeasurer();

    public static ITextMeasurer Measurer
    {
        get => _measurer;
        set => _measurer = value ?? new ApproximateTextMeasurer();
    }
}
