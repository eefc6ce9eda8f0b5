/*
 * Sends each call down one of two paths, chosen once in the constructor: native sounds when a
 * device opened, otherwise the silent device. On the native path, Play fetches or loads the clip's
 * sound, finds the source's voice and starts the alias that voice holds. Voices persist between
 * plays and are released by a periodic sweep in Update, while loaded sounds stay until Dispose.
 * Pause state and master volume are kept here, so a sound started later still obeys them.
 */
using Raylib_cs;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace Skyhaul.Engine.Raylib;

/// <summary>
/// Plays clips through the sound card. Each clip is loaded once (from an in-memory WAV) and each audio source plays
/// through its own alias of it, so one clip can sound from several sources at once. Without a sound card the device
/// runs silent but keeps time like <see cref="SilentAudioDevice"/>, so the game behaves the same.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly bool _ready;
    private readonly SilentAudioDevice _silent = new();
    private readonly Dictionary<int, Sound> _sounds = new();
    /// <summary>
    /// Ids of clips that would not load, so each is tried and logged once, not on every Play.
    /// </summary>
    private readonly HashSet<int> _failed = new();
    /// <summary>
    /// One voice per source: a new Play on the same source takes over its previous sound.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _sweep = new();
    private float _master = 1f;
    private bool _muted;
    private bool _paused;
    private int _framesToSweep;

    private sealed class Voice
    {
        public int ClipId;
        public Sound Alias;
        /// <summary>
        /// Set only on voices that the pause itself halted, so resuming does not wake one that was
        /// stopped or had already finished.
        /// </summary>
        public bool HeldByPause;
    }

    public RaylibAudioDevice()
    {
        // The cast makes the lambda return a plain bool rather than the binding's own boolean
        // type.
        _ready = NativeLog.Quietly(() =>
        {
            InitAudioDevice();
            return (bool)IsAudioDeviceReady();
        });
        if (!_ready)
        {
            Log.Write(LogLevel.Warning, "No audio device could be opened; the game runs without sound.");
        }
    }

    /// <summary>Silences everything without touching the game's own volume.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            ApplyVolume();
        }
    }

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        if (!_ready)
        {
            _silent.Play(source, clip, volume);
            return;
        }

        if (!TryGetSound(clip, out Sound sound))
        {
            return;
        }

        if (!_voices.TryGetValue(source, out Voice? voice))
        {
            voice = new Voice { ClipId = clip.Id, Alias = LoadSoundAlias(sound) };
            _voices[source] = voice;
        }
        else if (voice.ClipId != clip.Id)
        {
            // An alias shares the sample data of the sound it was made from, so a different clip
            // needs a new alias.
            StopSound(voice.Alias);
            UnloadSoundAlias(voice.Alias);
            voice.ClipId = clip.Id;
            voice.Alias = LoadSoundAlias(sound);
        }

        SetSoundVolume(voice.Alias, Math.Clamp(volume, 0f, 1f));
        PlaySound(voice.Alias);
        voice.HeldByPause = false;
        // A sound started during a pause is halted at once and begins when the pause ends.
        if (_paused)
        {
            PauseSound(voice.Alias);
            voice.HeldByPause = true;
        }
    }

    public void Stop(AudioSource source)
    {
        if (!_ready)
        {
            _silent.Stop(source);
            return;
        }

        if (_voices.TryGetValue(source, out Voice? voice))
        {
            StopSound(voice.Alias);
            // Without this, the end of the pause would resume the stopped voice, and IsPlaying
            // would go on reporting it.
            voice.HeldByPause = false;
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!_ready)
        {
            return _silent.IsPlaying(source);
        }

        // A paused sound still counts as playing, as it will go on when the pause ends.
        return _voices.TryGetValue(source, out Voice? voice) && (voice.HeldByPause || IsSoundPlaying(voice.Alias));
    }

    public void SetPaused(bool paused)
    {
        _silent.SetPaused(paused);
        if (!_ready || _paused == paused)
        {
            _paused = paused;
            return;
        }

        _paused = paused;
        foreach (Voice v in _voices.Values)
        {
            if (paused && IsSoundPlaying(v.Alias))
            {
                PauseSound(v.Alias);
                v.HeldByPause = true;
            }
            else if (!paused && v.HeldByPause)
            {
                ResumeSound(v.Alias);
                v.HeldByPause = false;
            }
        }
    }

    public void SetMasterVolume(float volume)
    {
        _master = Math.Clamp(volume, 0f, 1f);
        ApplyVolume();
    }

    public void Update(float unscaledDeltaTime)
    {
        if (!_ready)
        {
            _silent.Update(unscaledDeltaTime);
            return;
        }

        // The counter starts at 0, so the first Update sweeps, then every 120th call after it.
        if (--_framesToSweep > 0)
        {
            return;
        }

        // Sources are never told of their own end; release the aliases of destroyed ones now and then.
        _framesToSweep = 120;
        _sweep.Clear();
        foreach ((AudioSource s, Voice v) in _voices)
        {
            // A destroyed source that is still sounding keeps its voice until a later sweep finds
            // it finished.
            if (s.IsDestroyed && !IsSoundPlaying(v.Alias))
            {
                _sweep.Add(s);
            }
        }

        // Removal waits for this second loop so that the dictionary is not changed while it is
        // being walked.
        foreach (AudioSource s in _sweep)
        {
            UnloadSoundAlias(_voices[s].Alias);
            _voices.Remove(s);
        }
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip.Id, out sound))
        {
            return true;
        }

        // An empty clip is skipped without a log line, as there is nothing to load.
        if (_failed.Contains(clip.Id) || clip.samples.Length == 0)
        {
            return false;
        }

        Wave wave = LoadWaveFromMemory(".wav", WavFile.FromPcm16(clip.samples, clip.sampleRate));
        sound = LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go whether or not loading
        // worked.
        UnloadWave(wave);
        if (!IsSoundValid(sound))
        {
            _failed.Add(clip.Id);
            Log.Write(LogLevel.Error, $"Sound {clip.name} could not be loaded.");
            return false;
        }

        _sounds[clip.Id] = sound;
        return true;
    }

    private void ApplyVolume()
    {
        if (_ready)
        {
            // Muting leaves the stored volume alone: at 0.6, muting sends 0 and unmuting sends 0.6
            // again.
            Raylib_cs.Raylib.SetMasterVolume(_muted ? 0f : _master);
        }
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        // Order matters: aliases go before the sounds whose samples they share, and the device
        // closes last.
        foreach (Voice v in _voices.Values)
        {
            StopSound(v.Alias);
            UnloadSoundAlias(v.Alias);
        }

        _voices.Clear();
        foreach (Sound s in _sounds.Values)
        {
            UnloadSound(s);
        }

        _sounds.Clear();
        CloseAudioDevice();
    }
}
