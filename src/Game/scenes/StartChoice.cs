namespace Game.Scenes;

/// <summary>
/// Where a run goes once the boot scene's start-up is done: <see cref="Scene"/> (a level or a screen) instead of
/// the menu, with <see cref="BeforeScene"/> run just before it loads.
/// </summary>
public sealed class StartChoice
{
    public string? Scene { get; init; }

    public Action<string>? BeforeScene { get; init; }
}
