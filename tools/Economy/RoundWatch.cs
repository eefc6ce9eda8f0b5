using System.Globalization;
using Skyhaul.Engine.Core;
using Skyhaul.Game.Round;
using Skyhaul.Game.Scenes;

namespace Skyhaul.Economy;

/// <summary>
/// Watches the round scene frame by frame: while a round runs it counts the items on the visible field that are not
/// being pulled, and when the round's controller goes away it hands back the round's figures.
/// </summary>
public sealed class RoundWatch
{
    // The visible field: 5.625 × 10 world units around the origin.
    private const float HalfWidth = RoundScene.CameraHalfHeight * 720f / 1280f;
    private const float HalfHeight = RoundScene.CameraHalfHeight;

    private MainGameManager? _round;
    private int _frames, _sparseFrames, _slots, _shrinkIndex, _pay;
    private long _itemFrames;
    private double _startMinute;

    /// <summary>Looks at this frame; returns the round that ended since the last frame, if one did.</summary>
    public RoundSample? Observe(float frameSeconds, double minute)
    {
        MainGameManager? now = MainGameManager.mgm;
        RoundSample? ended = null;
        if (!ReferenceEquals(now, _round))
        {
            ended = Finish(frameSeconds);
            _round = now;
            _startMinute = minute;
        }

        // Only running time counts: not the intro, not the end screen, not a paused field.
        if (now is { gameStarted: true, gameOver: false, itemsList: { } items } && Time.timeScale > 0)
        {
            _slots = now.maxStorage;
            // Before the end screen's video can triple it.
            _pay = Math.Max(_pay, now.collectedEnergy);
            _shrinkIndex = now.shrinkLevelIndex;
            int onField = 0;
            foreach (GameObject go in items)
            {
                if (go.activeInHierarchy && go.GetComponent<ItemObject>() is { isBeingPulled: false } item)
                {
                    Vector3 p = item.transform.position;
                    if (MathF.Abs(p.X) < HalfWidth && MathF.Abs(p.Y) < HalfHeight)
                    {
                        onField++;
                    }
                }
            }

            _frames++;
            _itemFrames += onField;
            if (onField <= 2)
            {
                _sparseFrames++;
            }
        }

        return ended;
    }

    private RoundSample? Finish(float frameSeconds)
    {
        if (_round is null || _frames == 0)
        {
            Reset();
            return null;
        }

        var sample = new RoundSample(_slots, _shrinkIndex, _frames * frameSeconds, (double)_itemFrames / _frames, (double)_sparseFrames / _frames, _startMinute, _pay);
        Reset();
        return sample;
    }

    private void Reset()
    {
        _frames = _sparseFrames = _pay = 0;
        _itemFrames = 0;
    }

    public static string ToLine(RoundSample r) => string.Join(',', r.Slots, r.ShrinkIndex,
        r.Seconds.ToString("R", CultureInfo.InvariantCulture), r.MeanOnField.ToString("R", CultureInfo.InvariantCulture),
        r.SparseShare.ToString("R", CultureInfo.InvariantCulture), r.StartMinute.ToString("R", CultureInfo.InvariantCulture), r.Pay);

    public static RoundSample FromLine(string line)
    {
        string[] p = line.Split(',');
        return new RoundSample(int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture),
            double.Parse(p[2], CultureInfo.InvariantCulture), double.Parse(p[3], CultureInfo.InvariantCulture),
            double.Parse(p[4], CultureInfo.InvariantCulture), double.Parse(p[5], CultureInfo.InvariantCulture),
            int.Parse(p[6], CultureInfo.InvariantCulture));
    }
}
