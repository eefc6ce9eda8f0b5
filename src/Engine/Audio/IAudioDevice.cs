namespace Skyhaul.Engine.Audio;

/// <summary>Where audio sources play. The desktop backend plays for real; headless runs use a silent device that keeps time.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source, AudioClip clip, float volume);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Pauses or resumes everything (a full-screen advert, the application in the background).</summary>
    void SetPaused(bool paused);

    void SetMasterVolume(float volume);

    /// <summary>Called once a frame with the frame's unscaled duration.</summary>
    void Update(float unscaledDeltaTime);
}
