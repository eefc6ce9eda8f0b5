using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Audio;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// Energy bolts that fly from where energy was earned to the balance's icon, one after the other along a curve,
/// each arrival giving the icon a punch. The bolts are made once with the menu and reused.
/// </summary>
public sealed class EnergyFlight : Behaviour
{
    public RectTransform[] bolts = [];
    /// <summary>Where the bolts go.</summary>
    public RectTransform? icon;

    /// <summary>What each arrival punches (the balance's bar: the icon has a pulse of its own).</summary>
    public RectTransform? punched;
    public float flightSeconds = 0.55f;
    public float spacingSeconds = 0.05f;
    public string[] arrivalSounds = [SoundKeys.ParticleMove1, SoundKeys.ParticleMove2, SoundKeys.ParticleMove3];

    // Its own numbers: a look must not take draws from the game's seeded sequence.
    private readonly Random _scatter = new(17);
    private readonly float[] _age = new float[32];
    private readonly Vector2[] _from = new Vector2[32];
    private readonly Vector2[] _bend = new Vector2[32];
    private int _flying;
    private float _punch;
    private Vector3 _iconScale = Vector3.One;

    /// <summary>Seconds from a launch until the first bolt reaches the balance.</summary>
    public float FirstArrivalSeconds => flightSeconds;

    /// <summary>Whether bolts are still on their way.</summary>
    public bool Flying => _flying > 0;

    protected override void Start()
    {
        if (punched is not null)
        {
            _iconScale = punched.transform.localScale;
        }

        foreach (RectTransform b in bolts)
        {
            b.gameObject.SetActive(false);
        }
    }

    /// <summary>Sends <paramref name="count"/> bolts from a screen point to the balance.</summary>
    public void Launch(Vector2 from, int count)
    {
        int n = Math.Min(Math.Min(count, bolts.Length), _age.Length);
        for (int i = 0; i < n; i++)
        {
            // Each bolt starts a moment after the last, scattered a little, and bends out to one side or the other.
            _age[i] = -i * spacingSeconds;
            _from[i] = from + new Vector2(Scatter(40f), Scatter(30f));
            _bend[i] = new Vector2(Scatter(220f), 30f + Scatter(90f));
            bolts[i].gameObject.SetActive(false);
        }

        _flying = n;
    }

    private float Scatter(float half) => (float)(_scatter.NextDouble() * 2 - 1) * half;

    protected override void Update()
    {
        if (punched is not null && _punch > 0f)
        {
            _punch = Math.Max(0f, _punch - Time.deltaTime * 4f);
            float s = 1f + 0.08f * _punch;
            punched.transform.localScale = _iconScale * s;
        }

        if (_flying == 0 || icon is null)
        {
            return;
        }

        Vector3 target3 = icon.transform.position;
        var target = new Vector2(target3.X, target3.Y);
        int stillFlying = 0;
        for (int i = 0; i < _flying; i++)
        {
            RectTransform bolt = bolts[i];
            if (_age[i] > flightSeconds)
            {
                continue;
            }

            _age[i] += Time.deltaTime;
            if (_age[i] < 0f)
            {
                stillFlying++;
                continue;
            }

            if (_age[i] >= flightSeconds)
            {
                bolt.gameObject.SetActive(false);
                _punch = 1f;
                if (i % 3 == 0 && arrivalSounds.Length > 0)
                {
                    SoundManager.sm?.PlayRandomSound(arrivalSounds);
                }

                continue;
            }

            stillFlying++;
            if (!bolt.gameObject.activeSelf)
            {
                bolt.gameObject.SetActive(true);
            }

            // Eased along a quadratic curve whose middle point is pushed aside: slow off the mark, fast at the end.
            float u = _age[i] / flightSeconds;
            float t = u * u * (3f - 2f * u);
            Vector2 mid = (_from[i] + target) * 0.5f + _bend[i];
            Vector2 p = (1 - t) * (1 - t) * _from[i] + 2 * (1 - t) * t * mid + t * t * target;
            bolt.transform.position = new Vector3(p.X, p.Y, 0f);
            float scale = 0.7f + 0.5f * MathF.Sin(u * MathF.PI);
            bolt.transform.localScale = new Vector3(scale, scale, 1f);
        }

        if (stillFlying == 0)
        {
            _flying = 0;
        }
    }
}
