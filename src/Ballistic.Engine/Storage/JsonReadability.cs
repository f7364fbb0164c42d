using System.Text.Json;

namespace Ballistic.Engine;

/// <summary>
/// Checks outside JSON for text that parses but cannot be read back: a lone escaped surrogate ("\ud800") is
/// valid JSON, yet reading it as a string (a key or a value) throws <see cref="InvalidOperationException"/>.
/// Readers check a document once here and treat a failing one as unreadable.
/// </summary>
public static class JsonReadability
{
    /// <summary>True when every key and string value under <paramref name="element"/> reads as text.</summary>
    public static bool IsReadable(JsonElement element)
    {
        try
        {
            return Check(element, 0);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool Check(JsonElement element, int depth)
    {
        if (depth > 256) return false;
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                _ = element.GetString();
                return true;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    _ = property.Name;
                    if (!Check(property.Value, depth + 1)) return false;
                }
                return true;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    if (!Check(item, depth + 1)) return false;
                return true;
            default:
                return true;
        }
    }
}
