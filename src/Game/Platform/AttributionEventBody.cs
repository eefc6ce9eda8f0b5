namespace Skyhaul.Game.Platform;

/// <summary>The JSON body of one attribution event as the intake reads it.</summary>
internal sealed record AttributionEventBody(string name, string deviceId);
