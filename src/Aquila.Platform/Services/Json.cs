/*
 * Turns JSON text into typed objects with one shared set of lenient options. Both methods report a
 * parse failure, an unsupported type or a JSON null as false with a reason, instead of throwing.
 */
using System.Text.Json;

namespace Aquila.Platform;

/// <summary>Reads JSON into records by member name, tolerating unknown members and case differences.</summary>
public static class JsonReader
{
    /// <summary>
    /// Shared because the serializer caches type metadata per options object. Numbers may also
    /// arrive quoted, so "5" fills an int member.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>A JSON array of objects as a list of T; malformed input gives false and the reason.</summary>
    public static bool TryReadArray<T>(string json, out List<T> items, out string? error)
    {
        // Set before parsing so that the list is never null for the caller. It is filled only once
        // the whole text has parsed, so a failure leaves it empty.
        items = new List<T>();
        try
        {
            var parsed = JsonSerializer.Deserialize<List<T?>>(json, Options);
            if (parsed is null) { error = "the answer is null, not a list"; return false; }
            // Null elements are dropped: an array of one object and one null gives a single item.
            foreach (var p in parsed) if (p is not null) items.Add(p);
            error = null;
            return true;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
        catch (NotSupportedException ex)
        {
            error = ex.Message;
            return false;
        }
    }

    public static bool TryRead<T>(string json, out T? value, out string? error)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            // The literal null is valid JSON but counts as a failure, so a true result means that
            // value is not null.
            error = value is null ? "the answer is null" : null;
            return value is not null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            value = default;
            error = ex.Message;
            return false;
        }
    }
}
