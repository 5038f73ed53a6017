namespace Hordekeep.Balance;

/// <summary>A fault that ends the tool with one line and its own exit code (3: content or results folder unusable).</summary>
public sealed class BalanceFaultException : Exception
{
    public BalanceFaultException(string message, int exitCode = 3) : base(message) => ExitCode = exitCode;

    public BalanceFaultException() : this("balance fault") { }

    public BalanceFaultException(string message, Exception inner) : base(message, inner) => ExitCode = 3;

    public int ExitCode { get; }
}
