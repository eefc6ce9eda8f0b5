using System.Net;

namespace Skyhaul.Backend;

/// <summary>The known fields of one analytics event query, decoded.</summary>
internal sealed class AnalyticsQuery
{
    private static readonly HashSet<string> s_knownKeys = new(AnalyticsFields.Keys, StringComparer.Ordinal);

    private AnalyticsQuery(IReadOnlyDictionary<string, string> fields) => Fields = fields;

    /// <summary>Decoded values by key; a key the query lacks is absent.</summary>
    public IReadOnlyDictionary<string, string> Fields { get; }

    /// <summary>
    /// Reads a raw query text (without the leading "?"). Keys match exactly; unknown keys are
    /// skipped. Returns null with a reason when the query cannot be taken as one event.
    /// </summary>
    public static AnalyticsQuery? TryParse(string rawQuery, out string? error)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in rawQuery.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var key = WebUtility.UrlDecode(equals < 0 ? pair : pair[..equals]);
            var value = equals < 0 ? "" : WebUtility.UrlDecode(pair[(equals + 1)..]);
            if (!s_knownKeys.Contains(key))
            {
                continue;
            }

            if (StoredText.Problem(value) is { } problem)
            {
                error = $"the value of '{key}' {problem}";
                return null;
            }

            // A repeated key is what an unescaped "&" in a value produces: refuse rather than guess.
            if (!fields.TryAdd(key, value))
            {
                error = $"the key '{key}' occurs more than once";
                return null;
            }
        }

        if (!fields.TryGetValue(AnalyticsFields.EventName, out var name))
        {
            error = $"the key '{AnalyticsFields.EventName}' is missing";
            return null;
        }

        if (name.Length == 0)
        {
            error = $"the key '{AnalyticsFields.EventName}' is empty";
            return null;
        }

        error = null;
        return new AnalyticsQuery(fields);
    }
}
