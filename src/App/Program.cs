using Hordekeep.Engine;

namespace Hordekeep.App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Any(a => a is "--help" or "-h"))
        {
            Console.WriteLine(AppOptions.Help);
            return 0;
        }
        AppOptions options;
        try
        {
            options = AppOptions.Load(args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException)
        {
            Console.Error.WriteLine($"hordekeep: {e.Message}");
            return 2;
        }
        try
        {
            return new GameRunner(options).Run();
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"hordekeep: {e.Message}");
            return 3;
        }
    }
}

/// <summary>A failure before the game could start, with a message for the player.</summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);
