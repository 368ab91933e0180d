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

    /// <summary>
    /// A JSON array read item by item: an item that is not an object or does not fit T is left
    /// out and named in <paramref name="itemErrors"/> (0-based index and reason); the others are
    /// kept in order. False with the reason when the text is not a JSON array at all.
    /// </summary>
    public static bool TryReadEach<T>(string json, out List<T> items, out List<string> itemErrors, out string? error) where T : class
    {
        items = new List<T>();
        itemErrors = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                error = $"the answer is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not a list";
                return false;
            }
            int index = 0;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.Object)
                    itemErrors.Add($"item {index}: a JSON {element.ValueKind.ToString().ToLowerInvariant()}, not an object");
                else
                {
                    try
                    {
                        if (element.Deserialize<T>(Options) is { } item) items.Add(item);
                        else itemErrors.Add($"item {index}: empty");
                    }
                    catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
                    {
                        itemErrors.Add($"item {index}: {ex.Message}");
                    }
                }
                index++;
            }
            error = null;
            return true;
        }
        catch (JsonException ex)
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
