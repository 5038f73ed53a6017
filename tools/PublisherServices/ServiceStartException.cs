namespace Hordekeep.PublisherServices;

/// <summary>A start that cannot go on: a database file that cannot be opened, or a configuration file that cannot be served.</summary>
public sealed class ServiceStartException : Exception
{
    public ServiceStartException()
    {
    }

    public ServiceStartException(string message) : base(message)
    {
    }

    public ServiceStartException(string message, Exception inner) : base(message, inner)
    {
    }
}
