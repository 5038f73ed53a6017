using VarnisSdk.Core;

namespace Hordekeep.SdkProbe;

/// <summary>The SDK's log lines go to standard error, so standard output stays the probe's own.</summary>
public sealed class StderrSdkLog : ISdkLog
{
    public void Info(string message) => Console.Error.WriteLine("[info] " + message);

    public void Warning(string message) => Console.Error.WriteLine("[warning] " + message);

    public void Error(string message) => Console.Error.WriteLine("[error] " + message);
}
