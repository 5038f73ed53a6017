namespace Game.UI;

/// <summary>Tells a listener (the run's report) each panel and popup that opens, by its class name.</summary>
public static class UIScreens
{
    public static event Action<string>? Shown;

    public static void Report(string name) => Shown?.Invoke(name);
}
