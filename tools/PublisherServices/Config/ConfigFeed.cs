using System.Text.Json;

namespace Hordekeep.PublisherServices.Config;

/// <summary>
/// What the config endpoint serves: the newest saved version. A configuration file, when one is set, feeds the
/// versions: read at start and at each request, a changed file becomes a new version. While the newest version
/// is the file's own, a file that went missing or broken is answered as an error, as it would be without a
/// store, rather than quietly serving the text it held before.
/// </summary>
public sealed class ConfigFeed(ConfigStore store, string? configFile, ILogger logger)
{
    // The file's text as last taken: an unchanged file, the common case, costs no write transaction.
    private volatile string? _lastTaken;

    /// <summary>The outcome of a look: the version to serve, or the status and reason to answer instead.</summary>
    public readonly record struct Look(ConfigVersion? Version, int Status, string? Error);

    /// <summary>Why <paramref name="configFile"/> cannot seed a service at start (missing, unreadable, not a JSON object), or null.</summary>
    public static string? StartFault(string configFile)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(configFile));
            return document.RootElement.ValueKind == JsonValueKind.Object ? null : $"config file {configFile} does not hold a JSON object";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"config file {configFile} cannot be read: {e.Message}";
        }
        catch (JsonException e)
        {
            return $"config file {configFile} is not valid JSON: {e.Message}";
        }
    }

    public async Task<Look> NewestAsync(CancellationToken cancellationToken)
    {
        if (string.IsNullOrEmpty(configFile))
        {
            return store.Newest() is { } stored
                ? new Look(stored, StatusCodes.Status200OK, null)
                : new Look(null, StatusCodes.Status503ServiceUnavailable, "no configuration is saved and no configuration file is set");
        }

        string text;
        try
        {
            text = await File.ReadAllTextAsync(configFile, cancellationToken);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("Configuration file {File} cannot be read: {Message}", configFile, e.Message);
            return Unless(StatusCodes.Status503ServiceUnavailable, "the configuration file cannot be read");
        }

        // A broken file must not reach the client's cache as if it were a document.
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Unless(StatusCodes.Status500InternalServerError, "the configuration file does not hold a JSON object");
            }
        }
        catch (JsonException e)
        {
            return Unless(StatusCodes.Status500InternalServerError, "the configuration file is not valid JSON: " + e.Message);
        }

        if (text == _lastTaken && store.Newest() is { } newest)
        {
            return new Look(newest, StatusCodes.Status200OK, null);
        }

        var served = store.TakeFromFile(text, Path.GetFileName(configFile));
        _lastTaken = text;
        return new Look(served, StatusCodes.Status200OK, null);
    }

    /// <summary>The file's fault, unless a version saved since the file's last one is what is served now.</summary>
    private Look Unless(int status, string error) =>
        store.Newest() is { Source: not ConfigSource.File } edited
            ? new Look(edited, StatusCodes.Status200OK, null)
            : new Look(null, status, error);
}
