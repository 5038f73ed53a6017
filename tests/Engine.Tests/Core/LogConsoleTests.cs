/*
 * Checks how Log splits its output between the console and the log file. The constructor points
 * both at string writers, the tests log and compare the two texts, and Dispose puts everything
 * back. Log and Console are static and shared by the whole process, so this works only because the
 * assembly's tests do not run in parallel. xUnit creates a new instance per test, so the writers
 * start empty.
 */
namespace Hordekeep.Engine.Tests.Core;

/// <summary>The console gets a short line per warning or error; the file gets everything whole.</summary>
public sealed class LogConsoleTests : IDisposable
{
    private readonly StringWriter _file = new();
    private readonly StringWriter _console = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so these hold the real streams and not
    /// the replacement.
    /// </summary>
    private readonly TextWriter _stdout = Console.Out, _stderr = Console.Error;

    public LogConsoleTests()
    {
        Log.Console = true;
        Log.Verbose = false;
        // The offline notice is printed once until this reset, so without it a test could inherit
        // the notice as already given.
        Log.ResetOffline();
        Log.OpenWriter(_file, "test.log");
        Console.SetOut(_console);
        Console.SetError(_console);
    }

    public void Dispose()
    {
        // The real streams return before the writers are disposed, since writing to a disposed
        // StringWriter throws.
        Console.SetOut(_stdout);
        Console.SetError(_stderr);
        Log.CloseFile();
        Log.Console = false;
        Log.Verbose = false;
        Log.ResetOffline();
        _file.Dispose();
        _console.Dispose();
    }

    private string[] ConsoleLines() => _console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Warnings_and_errors_take_one_console_line_each_and_the_file_keeps_the_whole_text_and_the_chatter()
    {
        Log.Info("Hordekeep starting");
        Log.Debug("Bot Red follower");
        Log.Warning("No audio device: the game runs silent");
        Log.Exception(new InvalidOperationException("boom"), "Loading the level");
        Log.Error(new string('x', 500));

        var lines = ConsoleLines();
        // Five calls give three lines: the info and debug texts go to the file only.
        Assert.Equal(3, lines.Length);
        Assert.Equal("WARN  No audio device: the game runs silent", lines[0]);
        Assert.StartsWith("ERROR Loading the level: System.InvalidOperationException: boom", lines[1]);
        // The 500 characters contain no space to cut at, yet the line must still be shortened and
        // end with the pointer to the file.
        Assert.True(lines[2].Length < 260 && lines[2].EndsWith("(see hordekeep.log)", StringComparison.Ordinal), lines[2]);

        var file = _file.ToString();
        Assert.Contains("INFO  Hordekeep starting", file);
        Assert.Contains("DEBUG Bot Red follower", file);
        Assert.Contains(new string('x', 500), file);
    }

    [Fact]
    public void A_long_line_is_cut_between_words()
    {
        var words = string.Join(' ', Enumerable.Range(0, 60).Select(i => "part" + (i * 37)));
        Log.Error(words);

        var line = Assert.Single(ConsoleLines());
        const string more = " ... (see hordekeep.log)";
        Assert.EndsWith(more, line, StringComparison.Ordinal);
        // Strips the level and the tail, leaving the words shown. Finding them followed by a space
        // in the full text proves the cut fell between words: a cut inside "part37" would leave
        // "part3", which no space follows.
        var shown = line["ERROR ".Length..^more.Length];
        Assert.StartsWith(shown + " ", words, StringComparison.Ordinal);
    }

    [Fact]
    public void Service_failures_say_once_that_the_game_plays_offline_and_verbose_runs_print_everything()
    {
        Log.Service(LogLevel.Info, "Uploading 1 record failed (no answer)");
        Log.Service(LogLevel.Error, "Connection refused (127.0.0.1:5080)");
        Log.Service(LogLevel.Error, "Tuner Initialize Error VarnisSdk.Tuner.TunerException: Config cache is empty\n   at somewhere");
        // Three failures of different levels, one with a stack trace, leave just the one notice on
        // the console, while the file keeps the details.
        Assert.Equal(new[] { Log.OfflineLine }, ConsoleLines());
        Assert.Contains("ERROR Connection refused (127.0.0.1:5080)", _file.ToString());
        Assert.Contains("   at somewhere", _file.ToString());

        // Empties the captured console, so that the count below covers only the verbose part.
        _console.GetStringBuilder().Clear();
        Log.Verbose = true;
        Log.Debug("Target Speed: 4");
        Log.Service(LogLevel.Error, "Connection refused again");
        var lines = ConsoleLines();
        Assert.Equal(2, lines.Length);
        // Only the end is compared, which leaves room for whatever a verbose line puts before the
        // level.
        Assert.EndsWith("DEBUG Target Speed: 4", lines[0]);
        Assert.EndsWith("ERROR Connection refused again", lines[1]);
    }
}
