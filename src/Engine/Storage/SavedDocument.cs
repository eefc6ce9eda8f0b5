using System.Text.Json;

namespace Skyhaul.Engine.Storage;

/// <summary>
/// Reads the key-value store's document ({"ints": {...}, "strings": {...}}) key by key: a value that does not fit
/// its section (a string among the ints, a fraction, a number beyond 32 bits, an object) costs that key alone.
/// </summary>
internal static class SavedDocument
{
    public const string IntsSection = "ints";
    public const string StringsSection = "strings";

    /// <summary>
    /// Fills <paramref name="ints"/> and <paramref name="strings"/> with every readable key and returns a description
    /// of each one left out. Throws <see cref="JsonException"/> when the document as a whole is not readable.
    /// </summary>
    public static List<string> Read(ReadOnlyMemory<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        var dropped = new List<string>();
        using var doc = JsonDocument.Parse(bytes);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the top level is not an object");
        }

        if (root.TryGetProperty(IntsSection, out JsonElement intSection) && Section(intSection, IntsSection, dropped))
        {
            foreach (JsonProperty p in intSection.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int value))
                {
                    ints[p.Name] = value;
                }
                else
                {
                    dropped.Add($"\"{p.Name}\" in \"{IntsSection}\" holds {Describe(p.Value)}, not a whole number from {int.MinValue} to {int.MaxValue}; that key reads as its default");
                }
            }
        }

        if (root.TryGetProperty(StringsSection, out JsonElement stringSection) && Section(stringSection, StringsSection, dropped))
        {
            foreach (JsonProperty p in stringSection.EnumerateObject())
            {
                if (p.Value.ValueKind is JsonValueKind.String or JsonValueKind.Null)
                {
                    strings[p.Name] = p.Value.GetString() ?? "";
                }
                else
                {
                    dropped.Add($"\"{p.Name}\" in \"{StringsSection}\" holds {Describe(p.Value)}, not a text; that key reads as its default");
                }
            }
        }

        return dropped;
    }

    private static bool Section(JsonElement section, string name, List<string> dropped)
    {
        if (section.ValueKind == JsonValueKind.Object)
        {
            return true;
        }

        dropped.Add($"the section \"{name}\" is {Describe(section)}, not an object; its keys read as their defaults");
        return false;
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Number => "the number " + value.GetRawText(),
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => "null",
    };
}
