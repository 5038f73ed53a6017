namespace Hordekeep.App;

public static class Program
{
    /// <summary>A bad option on the command line.</summary>
    public const int BadOption = 2;
    /// <summary>Bad or missing content, or a file the run cannot read or write.</summary>
    public const int BadFiles = 3;
    /// <summary>Anything else that stopped the run.</summary>
    public const int Failed = 1;

    /// <summary>Runs the game; every failure ends in one line naming it and an exit code, never a stack trace.</summary>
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
            return Fail(e.Message, BadOption);
        }
        catch (StartupException e)
        {
            return Fail(e.Message, e.ExitCode);
        }
        try
        {
            return new GameRunner(options).Run();
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            return Fail(e.Message, BadOption);
        }
        catch (StartupException e)
        {
            return Fail(e.Message, e.ExitCode);
        }
        catch (Core.Data.ContentException e)
        {
            return Fail($"the game's content is damaged: {e.Message}", BadFiles);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(e.Message, BadFiles);
        }
        catch (Exception e)
        {
            return Fail($"unexpected failure: {e.GetType().Name}: {e.Message}", Failed);
        }
    }

    private static int Fail(string message, int code)
    {
        Console.Error.WriteLine($"hordekeep: {message}");
        return code;
    }
}

/// <summary>
/// A failure before the game could start (or of a file it was asked to write), with a message for the player;
/// by default a file or content fault.
/// </summary>
public sealed class StartupException(string message, Exception? inner = null, int exitCode = Program.BadFiles) : Exception(message, inner)
{
    public int ExitCode { get; } = exitCode;
}
