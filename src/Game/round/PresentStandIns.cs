/*
 * Supplies the round with process-wide flags, whole-number text, sound playback, the earnings
 * counter and text that rises and fades. SoundManager indexes its clips by name in Awake, and its
 * play methods end in one that takes turns among the object's audio sources. TextCounter redraws
 * when it is given a value, whereas TextMoveFade runs frame by frame and switches its own object
 * off, which frees a pooled copy for Pool.
 */
using Skyhaul.Engine;

// Temporary stand-ins for the presentation pieces built on the `present` branch; this file is deleted when that
// branch is merged in. Only the members the round uses are here.
namespace Skyhaul.Game;

public static class GlobalValues
{
    public static bool gameStarted;
    public static bool receivedOffline;
    public static int counterToInterstitial;

    /// <summary>
    /// Static state outlives a scene, hence the reset. A static constructor runs before the first
    /// field access, so the reset is registered before a value can be written.
    /// </summary>
    static GlobalValues() => EngineRuntime.RegisterStaticReset(static () =>
    {
        gameStarted = false;
        receivedOffline = false;
        counterToInterstitial = 0;
    });
}

public static class TextConverter
{
    public static string NumToText(float n, int characters) => n.ToString("0");

    public static string NumToText(double n, int characters) => n.ToString("0");
}

public sealed class SoundManager : Behaviour
{
    private static SoundManager? s_sm;
    public AudioClip[] clips = [];
    private AudioSource[] _sources = [];
    private readonly Dictionary<string, AudioClip> _audioDict = new();
    private int _index;

    static SoundManager() => EngineRuntime.RegisterStaticReset(static () => s_sm = null);

    public static SoundManager? sm => s_sm;

    protected override void Awake()
    {
        s_sm = this;
        GameObject.DontDestroyOnLoad(gameObject);
        foreach (AudioClip c in clips)
        {
            _audioDict[c.name] = c;
        }

        var list = new List<AudioSource>();
        gameObject.GetComponents(list);
        _sources = list.ToArray();
    }

    public void PlaySound(string key)
    {
        if (_audioDict.TryGetValue(key, out AudioClip? c))
        {
            PlaySound(c);
        }
    }

    public void PlaySound(AudioClip clip)
    {
        // Advances before playing, so three sources are used in the order 1, 2, 0, and a sound can
        // ring on while the next begins. The object needs at least one source, as a remainder by
        // zero throws.
        _index = (_index + 1) % _sources.Length;
        _sources[_index].clip = clip;
        _sources[_index].Play();
    }

    /// <summary>
    /// A key without a clip stays silent, but keys itself must hold at least one entry to index.
    /// </summary>
    public void PlayRandomSound(string[] keys) => PlaySound(keys[Rand.Range(0, keys.Length)]);
}

public sealed class TextCounter : Behaviour
{
    public string startText = "";
    public string endText = "";
    public float coins;
    public float coinGoal;
    public Text? text;

    protected override void Start()
    {
        text = GetComponent<Text>();
        coins = 1;
        Show();
    }

    /// <summary>
    /// startText and endText are read only while drawing, so callers set them first, as EndGame
    /// does.
    /// </summary>
    public void ChangeValue(int value)
    {
        coinGoal = value;
        coins = value;
        Show();
    }

    private void Show()
    {
        if (text is not null)
        {
            text.text = startText + TextConverter.NumToText(MathF.Round(coins), 3) + endText;
        }
    }
}

public sealed class TextMoveFade : Behaviour
{
    public Text? text;
    public float moveSpeed = 100;
    public float fadeSpeed = 100;
    public float timerSet = 2;
    public float timer = 2;

    protected override void OnEnable()
    {
        text = GetComponent<Text>();
        // A reused copy comes back with its timer run out and its text faded, so each activation
        // restores both.
        timer = timerSet;
        if (text is not null)
        {
            text.color = Color.white;
        }
    }

    protected override void Update()
    {
        transform.position += new Vector3(0, moveSpeed * Time.deltaTime, 0);
        if (timer > 0)
        {
            timer -= Time.deltaTime;
        }
        else if (text is not null && text.color.a > 0)
        {
            // At 100 per second a frame of 0.004 seconds takes off 0.4: alpha goes 1, 0.6, 0.2, 0,
            // and the frame after that deactivates the object.
            text.color = text.color with { a = MathF.Max(0, text.color.a - fadeSpeed * Time.deltaTime) };
        }
        else
        {
            gameObject.SetActive(false);
        }
    }
}

public sealed class ParticleEmitter : Behaviour
{
    public GameObject? tractorBeamParticle;
    public float delayBetweenParticles = 0.05f;
    public float spawnRange = 0.5f;
    public float particleSpeed = 1;
    public float speedVariation;
    public float growSpeed = 1;
    public Vector2 sizeMinMax = new(0.75f, 1.25f);
    public float delay;
    public List<GameObject> particles = new();
}

public sealed class TractorBeamParticle : Behaviour
{
    public Transform? player;
    /// <summary>
    /// A reused particle keeps its old numbers until ParticleEmitter.Emit overwrites speed,
    /// growSpeed and sizeGoal, just after activating it.
    /// </summary>
    public float speed;
    public float growSpeed;
    public Vector2 sizeGoal;
}
