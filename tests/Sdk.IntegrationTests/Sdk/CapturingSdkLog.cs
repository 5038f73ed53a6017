/*
 * Collects SDK log messages in memory, each prefixed with its level, under one lock so that
 * several threads may log while a test reads.
 */
using VarnisSdk.Core;

namespace Hordekeep.Sdk.IntegrationTests.Sdk;

public sealed class CapturingSdkLog : ISdkLog
{
    private readonly Lock _gate = new();
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                // Copies the list, so a caller can enumerate it while logging continues.
                return _lines.ToList();
            }
        }
    }

    public void Info(string message) => Add("info: " + message);

    public void Warning(string message) => Add("warning: " + message);

    public void Error(string message) => Add("error: " + message);

    private void Add(string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
        }
    }
}
