namespace VarnisSdk.Core;

/// <summary>The SDK's log: forwards to the platform log and masks the SDK key wherever it would show.</summary>
internal sealed class SdkLog
{
    private const string Mask = "[key hidden]";

    public ISdkLog Target { get; set; } = new ConsoleSdkLog();

    public string? Secret { get; set; }

    public void Info(string message) => Target.Info(Clean(message));

    public void Warning(string message) => Target.Warning(Clean(message));

    public void Error(string message) => Target.Error(Clean(message));

    private string Clean(string message) =>
        string.IsNullOrEmpty(Secret) ? message : message.Replace(Secret, Mask, StringComparison.Ordinal);
}
