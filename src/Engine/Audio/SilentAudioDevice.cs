namespace Skyhaul.Engine.Audio;

/// <summary>Plays nothing but keeps each source "playing" for its clip's length of unscaled time, so game logic behaves as with sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioSource, float> _remaining = new();
    private readonly List<AudioSource> _done = new();
    private bool _paused;

    /// <summary>Every clip started, in order: tests read which sound played on which source.</summary>
    public List<(AudioSource source, AudioClip clip)> History { get; } = new();

    public bool KeepHistory { get; set; }

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        _remaining[source] = clip.length;
        if (KeepHistory)
        {
            History.Add((source, clip));
        }
    }

    public void Stop(AudioSource source) => _remaining.Remove(source);

    public bool IsPlaying(AudioSource source) => _remaining.ContainsKey(source);

    public void SetPaused(bool paused) => _paused = paused;

    public void SetMasterVolume(float volume)
    {
    }

    public void Update(float unscaledDeltaTime)
    {
        if (_paused || _remaining.Count == 0)
        {
            return;
        }

        _done.Clear();
        foreach (AudioSource key in _remaining.Keys)
        {
            _done.Add(key);
        }

        foreach (AudioSource s in _done)
        {
            float left = _remaining[s] - unscaledDeltaTime;
            if (left <= 0)
            {
                _remaining.Remove(s);
            }
            else
            {
                _remaining[s] = left;
            }
        }
    }
}
