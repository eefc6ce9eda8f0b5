namespace Skyhaul.Engine.Recording;

/// <summary>A recording that cannot be read as one: not a recording, damaged, or from a newer format.</summary>
public sealed class RecordingDamagedException(string message) : Exception(message);
