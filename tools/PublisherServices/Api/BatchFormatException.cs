namespace Hordekeep.PublisherServices.Api;

/// <summary>A request body that does not follow its wire format; the message says where.</summary>
public sealed class BatchFormatException(string message) : Exception(message);
