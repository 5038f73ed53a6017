namespace Hordekeep.Balance;

public static class Program
{
    public static int Main(string[] args)
    {
        if (Players.PlayersOptions.Wanted(args)) return Players.PlayersMode.Run(args);
        BalanceOptions options;
        try
        {
            options = BalanceOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(BalanceOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(BalanceOptions.Usage);
            return 0;
        }
        var runs = new BalanceRunner(options).RunAll();
        var page = BalanceReport.Write(runs, options);
        Console.WriteLine(BalanceReport.Table(runs));
        Console.WriteLine(Economy.Table(runs, options));
        Console.WriteLine(BalanceReport.ProblemList(runs, options));
        Console.WriteLine($"report: {page}");
        Console.WriteLine($"per game: {Path.Combine(options.Out, "games.csv")}, {Path.Combine(options.Out, "games.json")}");
        return runs.Any(r => r.Problems.Count > 0) ? 1 : 0;
    }
}
