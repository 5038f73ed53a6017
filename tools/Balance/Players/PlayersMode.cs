/*
 * Turns the arguments into options and hands them to a PlayersRun, whose exit code becomes this
 * mode's own; bad arguments end with 2 and a help request with 0, with nothing played in either
 * case.
 */
namespace Hordekeep.Balance.Players;

/// <summary>The simulated-players mode of the tool: its options, then the run.</summary>
public static class PlayersMode
{
    public static int Run(string[] args)
    {
        PlayersOptions options;
        try
        {
            options = PlayersOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(PlayersOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(PlayersOptions.Usage);
            return 0;
        }

        return new PlayersRun(options).Run();
    }
}
