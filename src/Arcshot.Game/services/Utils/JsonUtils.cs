/*
 * Converts objects to JSON text and back, with unreadable text giving null instead of an
 * exception.
 */
using System.Text.Json;

namespace Script.Utils;

/// <summary>JSON conversion with one shared, indented serializer (public fields included).</summary>
public static class JsonUtils
{
    static readonly JsonSerializerOptions Options = new() { WriteIndented = true, IncludeFields = true };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static T? FromJson<T>(string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException)
        {
            // Empty or mistyped text lands here too; the JSON literal null gives the same result
            // without throwing, so callers cannot tell them apart.
            return null;
        }
    }
}
