using System.Text.Json;
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>Reads a remote JSON setting into its model; every failure is logged and reported as false.</summary>
public static class TunerJsonParser
{
    // Like the engine's serialiser for plain records: public fields by exact name, unknown members ignored.
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    public static bool Parse<T>(string? json, out T? result) where T : class
    {
        result = null;
        Log.Info("Json Value: " + json);
        try
        {
            result = JsonSerializer.Deserialize<T>(json ?? "", Options);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            Log.Error("Exception found with Json Value: " + json);
            result = null;
        }

        if (json == "{}")
        {
            result = null;
            return false;
        }
        return result is not null;
    }
}
