using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Progression;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// The menu's balance as the player sees it: it counts to a new amount instead of jumping, up after energy came in
/// (a claim, or a round's collect, whose bolts fly in first) and down after a purchase. The game state writes the
/// true balance into its own display, which stays invisible under this one; when no count runs, this shows the same.
/// </summary>
public sealed class BalanceRollUp : Behaviour
{
    // The balance last shown in a menu of this run, so the next menu can count the round's pay into it.
    private static int s_lastShown = -1;

    static BalanceRollUp() => Engine.Hosting.EngineRuntime.RegisterStaticReset(static () => s_lastShown = -1);

    /// <summary>The game state's display of the true balance ("EnergyDisplay").</summary>
    public Text? source;

    /// <summary>The display the player sees.</summary>
    public Text? text;

    public EnergyFlight? flight;

    /// <summary>Where bolts start for energy that came with no better place: the middle, where the round's end screen was.</summary>
    public Vector2 defaultSource = new(360f, 640f);

    public float upSeconds = 1.1f;
    public float downSeconds = 0.5f;

    private double _shown = double.NaN;
    private double _from;
    private int _to;
    private float _wait;
    private float _t = -1f;
    private float _duration;
    private Vector2? _nextSource;
    private long _written = long.MinValue;
    private double _onScreen = double.NaN;
    private float _sinceWrite;

    /// <summary>A count writes its number at most this often (8 a second): still a count to the eye, and few new texts to lay out.</summary>
    public float writeSeconds = 0.125f;

    /// <summary>
    /// The balance the player reads now: the number last written while a count runs (it is written only a few times a
    /// second), else the true balance. Whatever is on screen should agree with it; what a press does goes by the true balance.
    /// </summary>
    public double Shown => double.IsNaN(_onScreen) ? GameManager.gm?.totalEnergy ?? 0 : _onScreen;

    /// <summary>The next rise of the balance flies in from this screen point (a claim button's panel).</summary>
    public void FlyFrom(Vector2 screenPoint) => _nextSource = screenPoint;

    protected override void Update()
    {
        if (GameManager.gm is not { } gm || text is null || source is null)
        {
            return;
        }

        // Until the game state has read the stored balance into its display there is nothing to count from; the
        // last menu's balance stands in meanwhile.
        if (!ReferenceEquals(gm.energyText, source))
        {
            if (s_lastShown >= 0)
            {
                Write(s_lastShown);
            }

            return;
        }

        int balance = gm.totalEnergy;
        if (double.IsNaN(_shown))
        {
            // The first look in this menu: a balance that grew since the last menu (a round's pay) counts up to it.
            _shown = s_lastShown >= 0 && s_lastShown < balance ? s_lastShown : balance;
            _to = (int)_shown;
        }

        if (balance != _to)
        {
            Begin(balance);
        }

        if (_t < 0f)
        {
            text.text = source.text;
            _onScreen = balance;
            s_lastShown = balance;
            return;
        }

        if (_wait > 0f)
        {
            _wait -= Time.deltaTime;
            Write(_from);
            return;
        }

        _t = Math.Min(_duration, _t + Time.deltaTime);
        float u = _t / _duration;
        float eased = 1f - (1f - u) * (1f - u) * (1f - u);
        _shown = _from + (_to - _from) * eased;
        if (_t >= _duration)
        {
            _shown = _to;
            _t = -1f;
        }

        Write(_shown);
        s_lastShown = (int)Math.Round(_shown);
    }

    private void Begin(int balance)
    {
        _from = _shown;
        _to = balance;
        _t = 0f;
        _wait = 0f;
        if (balance > _from)
        {
            _duration = upSeconds;
            if (flight is not null)
            {
                // More bolts for a bigger gift, never fewer than a handful.
                int count = Math.Clamp(4 + (int)Math.Log10(Math.Max(1, balance - _from)) * 3, 6, flight.bolts.Length);
                flight.Launch(_nextSource ?? defaultSource, count);
                _wait = flight.FirstArrivalSeconds;
            }
        }
        else
        {
            _duration = downSeconds;
        }

        _nextSource = null;
    }

    // Only a changed number is written, so a count makes one text a step, not one a frame.
    private void Write(double amount)
    {
        long n = (long)Math.Round(amount);
        _sinceWrite += Time.deltaTime;
        bool last = _t < 0f;
        if (n != _written && (_sinceWrite >= writeSeconds || last || _written == long.MinValue))
        {
            _sinceWrite = 0f;
            _written = n;
            _onScreen = n;
            text!.text = TextConverter.NumToText((float)n, 3);
        }
    }
}
