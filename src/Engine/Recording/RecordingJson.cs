using System.Text.Json;

namespace Skyhaul.Engine.Recording;

/// <summary>How a recording's header and end are written as JSON.</summary>
internal static class RecordingJson
{
    public static readonly JsonSerializerOptions Options = new() { WriteIndented = false };
}
