/*
 * Counts finished jobs and prints a bar with an estimate of the time left; workers on several
 * threads call Step once for each job.
 */
namespace Hordekeep.Balance;

/// <summary>A one-line progress bar on the console, redrawn in place; plain lines when the output is not a terminal.</summary>
public sealed class ConsoleProgress
{
    private const int Width = 40;
    private readonly int _total;
    private readonly object _gate = new();
    private readonly DateTime _start = DateTime.UtcNow;
    private int _done;

    /// <summary>
    /// At least 1, because Step divides by it.
    /// </summary>
    public ConsoleProgress(int total) => _total = Math.Max(1, total);

    public void Step(string what)
    {
        // Keeps the count and its line together, so that parallel workers neither lose a step nor
        // mix their output.
        lock (_gate)
        {
            _done++;
            // Integer division rounds down, so the bar is full only at the last job: 3 of 8 fills
            // 15 of 40.
            int filled = _done * Width / _total;
            var elapsed = DateTime.UtcNow - _start;
            // Assumes the average pace so far: 10 of 40 done in 20 seconds leaves 60 seconds.
            var left = TimeSpan.FromSeconds(elapsed.TotalSeconds / _done * (_total - _done));
            var line = $"[{new string('#', filled)}{new string('.', Width - filled)}] {_done}/{_total} {what,-28} {left:mm\\:ss} left";
            if (Console.IsOutputRedirected) Console.WriteLine(line);
            else Console.Write("\r" + line);
            if (_done == _total && !Console.IsOutputRedirected) Console.WriteLine();
        }
    }
}
