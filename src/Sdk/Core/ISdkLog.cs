namespace VarnisSdk.Core;

/// <summary>Where the SDK writes its plain-text log lines.</summary>
public interface ISdkLog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);
}
