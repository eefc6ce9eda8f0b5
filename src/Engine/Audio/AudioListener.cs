using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Audio;

/// <summary>Master volume and pause of all sound.</summary>
public static class AudioListener
{
    public static float volume
    {
        get => EngineRuntime.Current.MasterVolume;
        set
        {
            EngineRuntime.Current.MasterVolume = Math.Clamp(value, 0f, 1f);
            EngineRuntime.Current.Audio.SetMasterVolume(EngineRuntime.Current.MasterVolume);
        }
    }

    /// <summary>Silences all sound without touching the volume; the desktop host remembers it.</summary>
    public static bool mute
    {
        get => EngineRuntime.Current.Muted;
        set => EngineRuntime.Current.Muted = value;
    }

    public static bool pause
    {
        get => EngineRuntime.Current.AudioPaused;
        set
        {
            EngineRuntime.Current.AudioPaused = value;
            // Setting false while OverlayHeld is true leaves the device paused, though the getter
            // then reads false.
            EngineRuntime.Current.Audio.SetPaused(value || EngineRuntime.Current.OverlayHeld);
        }
    }
}
