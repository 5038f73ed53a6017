using System.Text.Json;
using System.Text.Json.Nodes;

namespace VarnisSdk.Tuner;

/// <summary>
/// What the client would say of a configuration document before it ever reaches a device: the refusal that
/// would fail its activation, and the warnings it would log. Both name the member at fault. Tools that author
/// documents (the publisher service's editor) ask this rather than repeat the reader's rules.
/// </summary>
public static class ConfigDocumentCheck
{
    /// <summary>Checks the document's text; a refusal means a device would keep its cached or built-in settings.</summary>
    public static ConfigCheckResult Check(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonObject document;
        try
        {
            if (JsonNode.Parse(json) is not JsonObject parsed)
            {
                return ConfigCheckResult.Refused("Invalid config at config: expected an object");
            }

            document = parsed;
        }
        catch (JsonException e)
        {
            return ConfigCheckResult.Refused("Config does not parse: " + e.Message);
        }

        if (Tuner.Validate(document) is { } refusal)
        {
            return ConfigCheckResult.Refused(refusal);
        }

        using var parsedDocument = JsonDocument.Parse(json);
        return new ConfigCheckResult(null, ConfigWarnings.Check(parsedDocument.RootElement));
    }
}
