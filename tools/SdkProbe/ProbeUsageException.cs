namespace Hordekeep.SdkProbe;

/// <summary>The command line asks for something the probe cannot do; the message says what.</summary>
public sealed class ProbeUsageException(string message) : Exception(message);
