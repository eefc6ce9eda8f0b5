namespace Skyhaul.Engine.Recording;

/// <summary>The kinds of record in a recording's frame blocks; each record starts with one of these bytes.</summary>
internal enum RecordTag : byte
{
    /// <summary>A frame: its duration in microseconds, as the change from the previous frame's.</summary>
    Frame = 1,

    /// <summary>The frame's input: pointer movement, touches, presses (in sixteenths of a virtual pixel) and the back key.</summary>
    Input = 2,

    /// <summary>An HTTP request's outcome, handed to the game in this frame.</summary>
    Answer = 3,

    /// <summary>A text the game took from outside (a fresh identifier, an outside SDK's decision).</summary>
    Text = 4,

    /// <summary>A number the game took from outside (a clock reading).</summary>
    Number = 5,

    /// <summary>The answer of a call made off the main thread, handed to the game in this frame.</summary>
    Arrival = 6,

    /// <summary>Between frames: the application went to the background or came back.</summary>
    Pause = 7,

    /// <summary>Between frames: the host changed a stored setting (the mute key).</summary>
    HostSetting = 8,

    /// <summary>The names of the figures that the checkpoints that follow carry.</summary>
    Names = 9,

    /// <summary>The state's figures after the frame before it.</summary>
    Checkpoint = 10,

    /// <summary>The session quit; the answers that follow came while it shut down.</summary>
    Quit = 11,

    /// <summary>Between frames: the host muted or unmuted, or asked for full screen or a window.</summary>
    HostState = 12,
}
