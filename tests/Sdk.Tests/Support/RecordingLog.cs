/*
 * Keeps the SDK's log lines in memory, in call order and tagged with their level. The three
 * filtered views are evaluated on each enumeration, so they include lines logged after the view
 * was taken.
 */
using VarnisSdk.Core;

namespace Hordekeep.Sdk.Tests.Support;

public sealed class RecordingLog : ISdkLog
{
    public List<(string Level, string Message)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == "error").Select(l => l.Message);

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == "warning").Select(l => l.Message);

    public IEnumerable<string> Infos => Lines.Where(l => l.Level == "info").Select(l => l.Message);

    public void Info(string message) => Lines.Add(("info", message));

    public void Warning(string message) => Lines.Add(("warning", message));

    public void Error(string message) => Lines.Add(("error", message));
}
