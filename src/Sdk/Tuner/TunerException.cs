namespace VarnisSdk.Tuner;

/// <summary>A configuration that cannot be used: no cache, or a document that is not laid out as expected.</summary>
public class TunerException : Exception
{
    public const string CacheEmptyMessage = "Config cache is empty";

    public TunerException(string message)
        : base(message)
    {
    }

    public TunerException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
