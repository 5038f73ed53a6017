/*
 * Parses the arguments, prepares the data folder, then lets a ProbeLoop drive one ProbeRun over a
 * store kept in that folder and prints the report. Exit code 2 means bad arguments or an unusable
 * folder, 1 an exception from the run; otherwise the run chooses the code.
 */
using System.Runtime.InteropServices;
using Hordekeep.SdkProbe;

ProbeArguments arguments;
try
{
    arguments = ProbeArguments.Parse(args);
}
catch (ProbeUsageException e)
{
    if (e.Message.Length > 0)
    {
        Console.Error.WriteLine("sdk probe: " + e.Message);
    }

    Console.Error.WriteLine(ProbeArguments.Usage);
    return 2;
}

try
{
    Directory.CreateDirectory(arguments.DataDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"sdk probe: cannot use the data folder {arguments.DataDir}: {e.Message}");
    return 2;
}

var stop = 0;
Console.CancelKeyPress += (_, e) =>
{
    // Cancelling the default termination keeps the process alive, so the run can notice the flag
    // and still report.
    e.Cancel = true;
    Interlocked.Exchange(ref stop, 1);
};
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
{
    c.Cancel = true;
    Interlocked.Exchange(ref stop, 1);
});

using var store = new SqliteKeyValueStore(Path.Combine(arguments.DataDir, "prefs.db"));
var loop = new ProbeLoop { Turn = () => store.Save() };
using var run = new ProbeRun(arguments, store, () => Volatile.Read(ref stop) != 0);
try
{
    var (report, exitCode) = loop.Run(run.RunAsync);
    Console.WriteLine(ProbeRun.Serialize(report));
    return exitCode;
}
catch (Exception e)
{
    Console.Error.WriteLine("sdk probe: " + e.Message);
    return 1;
}
