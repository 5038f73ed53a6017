namespace Hordekeep.PublisherServices;

/// <summary>The service found itself bound to an address outside the loopback interface and stopped.</summary>
public sealed class NonLoopbackBindingException(string message) : Exception(message);
