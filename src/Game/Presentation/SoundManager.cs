using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Platform;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// Plays the short sound effects by key (the clip's name). Its audio sources are used in turn, so a few sounds
/// overlap and a new one cuts off the oldest. One instance lives for the whole run.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public AudioSource[] sources = [];

    public AudioClip[] clips = [];

    public Dictionary<string, AudioClip> audioDict = new();

    public int index;

    /// <summary>The registered instance.</summary>
    public static SoundManager? sm;

    static SoundManager()
    {
        EngineRuntime.RegisterStaticReset(static () => sm = null);
    }

    protected override void Awake()
    {
        if (sm is not null && !sm.IsDestroyed)
        {
            // A scene loaded again brings its own copy; the first one keeps playing.
            GameObject.Destroy(gameObject);
            return;
        }

        sm = this;
        GameObject.DontDestroyOnLoad(gameObject);

        audioDict = new Dictionary<string, AudioClip>();
        foreach (AudioClip clip in clips)
        {
            if (clip is null)
            {
                Debug.LogError("SoundManager: a clip slot is empty.");
            }
            else if (!audioDict.TryAdd(clip.name, clip))
            {
                // Keep the first so that the key still plays something predictable.
                Debug.LogError($"SoundManager: two clips are named {clip.name}; the first is used.");
            }
        }

        var found = new List<AudioSource>();
        gameObject.GetComponents(found);
        sources = found.ToArray();
        if (sources.Length == 0)
        {
            Debug.LogError("SoundManager: no audio source on its object; sounds stay silent.");
        }
    }

    public void PlaySound(string key)
    {
        Debug.Log(key);
        PlayByKey(key);
    }

    public void PlaySound(AudioClip clip) => PlayOnNextSource(clip);

    public void PlayRandomSound(string[] keys)
    {
        if (keys is null || keys.Length == 0)
        {
            Debug.LogError("SoundManager: PlayRandomSound needs at least one key.");
            return;
        }

        string key = keys[Rand.Range(0, keys.Length)];
        if (string.IsNullOrEmpty(key))
        {
            Debug.Log("Key is Empty.");
            return;
        }

        PlayByKey(key);
    }

    private void PlayByKey(string? key)
    {
        if (key is null || !audioDict.TryGetValue(key, out AudioClip? clip))
        {
            Debug.Log(key + " not found!");
            return;
        }

        PlayOnNextSource(clip);
    }

    private void PlayOnNextSource(AudioClip clip)
    {
        if (sources.Length == 0)
        {
            return;
        }

        index = (index + 1) % sources.Length;
        AudioSource source = sources[index];
        source.clip = clip;
        source.Play();
    }
}
