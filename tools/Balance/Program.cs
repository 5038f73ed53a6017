/*
 * Starts the balance tool: arguments holding --players go to the simulated-players mode, and
 * others run a sweep of levels by seeds. The sweep parses and checks its options, plays the games
 * through BalanceRunner, prints the tables and then writes the report files. The exit code is 0
 * when no game had problems, 1 when one did, 2 for bad arguments, 3 when the results could not be
 * written, 130 when interrupted, or the code of a BalanceFaultException raised while the options
 * are read.
 */
namespace Hordekeep.Balance;

public static class Program
{
    /// <summary>Exit code of a sweep stopped with Ctrl-C (what finished is still written).</summary>
    public const int Interrupted = 130;

    public static int Main(string[] args)
    {
        if (Players.PlayersOptions.Wanted(args)) return Players.PlayersMode.Run(args);
        BalanceOptions options;
        try
        {
            options = BalanceOptions.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(BalanceOptions.Usage);
                return 0;
            }
            options.CheckOut();
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("Try --help.");
            return 2;
        }
        catch (BalanceFaultException e)
        {
            Console.Error.WriteLine(e.Message);
            return e.ExitCode;
        }
        using var stop = new CancellationTokenSource();
        // The first Ctrl-C stops the sweep and keeps what finished; a second one ends the tool at once.
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Leaves e.Cancel false, so the runtime goes on to end the process.
            if (stop.IsCancellationRequested) return;
            e.Cancel = true;
            Console.Error.WriteLine("\ninterrupted: starting no more games, writing what finished");
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            int planned = options.Levels.Count * options.SeedCount;
            var runs = new BalanceRunner(options).RunAll(stop.Token);
            string? interrupted = stop.IsCancellationRequested ? $"interrupted: {runs.Count} of {planned} games finished" : null;
            if (interrupted is not null) Console.WriteLine(interrupted);
            Console.WriteLine(BalanceReport.Table(runs));
            Console.WriteLine(Economy.Table(runs, options));
            Console.WriteLine(BalanceReport.ProblemList(runs, options));
            try
            {
                var page = BalanceReport.Write(runs, options, interrupted);
                Console.WriteLine($"report: {page}");
                Console.WriteLine($"per game: {Path.Combine(options.Out, "games.csv")}, {Path.Combine(options.Out, "games.json")}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"--out {options.Out}: the results could not be written ({e.Message}); the tables above are all that is kept");
                return 3;
            }
            // Interruption outranks problems found in the games, and a failed write has already
            // returned 3 by here.
            if (interrupted is not null) return Interrupted;
            return runs.Any(r => r.Problems.Count > 0) ? 1 : 0;
        }
        finally
        {
            // Taken off before stop is disposed at the method's end, since the handler cancels it.
            Console.CancelKeyPress -= onCancel;
        }
    }
}
