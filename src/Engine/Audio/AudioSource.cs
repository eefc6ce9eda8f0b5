using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Audio;

/// <summary>Plays one clip at a time on its object; starting a clip stops the one playing.</summary>
public sealed class AudioSource : EngineComponent
{
    public AudioClip? clip;
    public float volume = 1f;

    public bool isPlaying => HasObject && !IsDestroyed && EngineRuntime.Current.Audio.IsPlaying(this);

    public void Play()
    {
        if (clip is null)
        {
            return;
        }

        IAudioDevice device = EngineRuntime.Current.Audio;
        device.Stop(this);
        device.Play(this, clip, volume);
    }

    public void Stop() => EngineRuntime.Current.Audio.Stop(this);

    internal override void OnEngineDisable() => EngineRuntime.CurrentOrNull?.Audio.Stop(this);
}
