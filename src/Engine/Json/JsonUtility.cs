using System.Text.Json;

namespace Skyhaul.Engine.Json;

/// <summary>
/// Maps JSON onto plain records the way the game expects: public fields, exact case-sensitive keys, unknown keys
/// ignored, missing keys keep the field's default, nested records and lists. A failure throws
/// <see cref="JsonReadException"/> with a readable message.
/// </summary>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
    };

    public static T FromJson<T>(string json) where T : class, new()
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            throw new JsonReadException("The text is empty.");
        }

        try
        {
            return JsonSerializer.Deserialize<T>(json, s_options) ?? throw new JsonReadException("The text holds null, not an object.");
        }
        catch (JsonException e)
        {
            throw new JsonReadException(e.Message, e);
        }
        catch (NotSupportedException e)
        {
            throw new JsonReadException(e.Message, e);
        }
    }

    /// <summary>Like <see cref="FromJson{T}"/> but reports the failure instead of throwing.</summary>
    public static bool TryFromJson<T>(string json, out T? value, out string? error) where T : class, new()
    {
        try
        {
            value = FromJson<T>(json);
            error = null;
            return true;
        }
        catch (JsonReadException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    public static string ToJson(object value) => JsonSerializer.Serialize(value, value.GetType(), s_options);
}
