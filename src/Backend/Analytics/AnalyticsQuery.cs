using System.Net;
using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Analytics;

/// <summary>The known fields of one analytics event query, decoded.</summary>
internal sealed class AnalyticsQuery
{
    private static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> s_keyIndex =
        AnalyticsFields.Keys.Select((key, index) => KeyValuePair.Create(key, index))
            .ToDictionary(StringComparer.Ordinal)
            .GetAlternateLookup<ReadOnlySpan<char>>();

    private static readonly int s_eventIndex = s_keyIndex.Dictionary[AnalyticsFields.EventName];

    private AnalyticsQuery(string?[] values) => Values = values;

    /// <summary>Decoded values in the order of <see cref="AnalyticsFields.Keys"/>; null where the query lacks the key.</summary>
    public IReadOnlyList<string?> Values { get; }

    /// <summary>
    /// Reads a raw query text (without the leading "?"). Keys match exactly; unknown keys are
    /// skipped. Returns null with a reason when the query cannot be taken as one event.
    /// </summary>
    public static AnalyticsQuery? TryParse(string rawQuery, out string? error)
    {
        var values = new string?[AnalyticsFields.Keys.Count];
        var rest = rawQuery.AsSpan();
        while (!rest.IsEmpty)
        {
            var end = rest.IndexOf('&');
            var pair = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            if (pair.IsEmpty)
            {
                continue;
            }

            var equals = pair.IndexOf('=');
            var rawKey = equals < 0 ? pair : pair[..equals];
            if (!TryFindKey(rawKey, out var index))
            {
                continue;
            }

            var key = AnalyticsFields.Keys[index];
            var value = equals < 0 ? "" : Decode(pair[(equals + 1)..]);
            if (StoredText.Problem(value) is { } problem)
            {
                error = $"the value of '{key}' {problem}";
                return null;
            }

            // A repeated key is what an unescaped "&" in a value produces: refuse rather than guess.
            if (values[index] is not null)
            {
                error = $"the key '{key}' occurs more than once";
                return null;
            }

            values[index] = value;
        }

        var name = values[s_eventIndex];
        if (name is null)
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
        return new AnalyticsQuery(values);
    }

    private static bool TryFindKey(ReadOnlySpan<char> rawKey, out int index) =>
        rawKey.ContainsAny('%', '+') ? s_keyIndex.Dictionary.TryGetValue(WebUtility.UrlDecode(rawKey.ToString()), out index) : s_keyIndex.TryGetValue(rawKey, out index);

    // Percent-decoding ("+" is a space) only where there is something to decode.
    private static string Decode(ReadOnlySpan<char> raw) => raw.ContainsAny('%', '+') ? WebUtility.UrlDecode(raw.ToString()) : raw.ToString();
}
