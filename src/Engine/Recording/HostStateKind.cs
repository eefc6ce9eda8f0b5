namespace Skyhaul.Engine.Recording;

/// <summary>The engine states that a host changes between frames, which a recording keeps and a replay sets.</summary>
public enum HostStateKind : byte
{
    Muted = 0,
    FullScreen = 1,
}
