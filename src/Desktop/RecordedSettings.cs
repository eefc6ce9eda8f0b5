using System.Text;
using System.Text.Json;
using Skyhaul.Game;

namespace Skyhaul.Desktop;

/// <summary>
/// The game's settings as a recording keeps them: every setting by name as JSON text, the two keys replaced by
/// stand-ins of the same shape (the same length, the key characters as 'x', others as '?'), so that a replay
/// finds them well formed or not exactly as the session did and a shared recording gives no secret away.
/// </summary>
public static class RecordedSettings
{
    private static readonly string[] s_secrets = [nameof(GameSettings.MediationSdkKey), nameof(GameSettings.AttributionApiKey)];

    public static Dictionary<string, string> Of(GameSettings settings)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        using JsonDocument doc = JsonSerializer.SerializeToDocument(settings);
        foreach (JsonProperty p in doc.RootElement.EnumerateObject())
        {
            result[p.Name] = s_secrets.Contains(p.Name) && p.Value.ValueKind == JsonValueKind.String
                ? JsonSerializer.Serialize(StandIn(p.Value.GetString()!))
                : p.Value.GetRawText();
        }

        return result;
    }

    /// <summary>The settings a recording kept; throws <see cref="JsonException"/> when they do not read as settings.</summary>
    public static GameSettings ToGame(IReadOnlyDictionary<string, string> recorded)
    {
        var json = new StringBuilder("{");
        foreach ((string name, string raw) in recorded)
        {
            if (json.Length > 1)
            {
                json.Append(',');
            }

            json.Append(JsonSerializer.Serialize(name)).Append(':').Append(raw);
        }

        return JsonSerializer.Deserialize<GameSettings>(json.Append('}').ToString()) ?? new GameSettings();
    }

    internal static string StandIn(string key) =>
        new(key.Select(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? 'x' : '?').ToArray());
}
