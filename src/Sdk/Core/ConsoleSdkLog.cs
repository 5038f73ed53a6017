namespace VarnisSdk.Core;

/// <summary>Writes log lines to standard error; the default when the app wires no log.</summary>
public sealed class ConsoleSdkLog : ISdkLog
{
    public void Info(string message) => Console.Error.WriteLine("[VarnisSdk] " + message);

    public void Warning(string message) => Console.Error.WriteLine("[VarnisSdk] warning: " + message);

    public void Error(string message) => Console.Error.WriteLine("[VarnisSdk] error: " + message);
}
