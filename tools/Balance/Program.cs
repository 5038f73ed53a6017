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
        Console.WriteLine($"report: {page}");
        return runs.Any(r => r.Problem is not null) ? 1 : 0;
    }
}
