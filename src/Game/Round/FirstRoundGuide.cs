using Skyhaul.Engine.Core;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Round;

/// <summary>
/// Teaches the first round by pointing: while the onboarding is up (the field stands still) a hand taps on a real
/// item with a short line beside it; a press on that item closes the onboarding and beams it up at once. The hand
/// stays on the item until the first pull, then points at the storage count for a few seconds. On a first run no
/// enemy comes in until a while after that.
/// </summary>
public sealed class FirstRoundGuide : Behaviour
{
    public const string TapLine = "Tap the cargo to beam it up!";
    public const string StorageLine = "Fill your storage to win!";
    public const string EnemyLine = "Never beam up red spiky enemies!";

    public MainGameManager? mgm;
    public RectTransform? hand;
    public RectTransform? bubble;
    public Text? caption;
    public RectTransform? storage;

    /// <summary>A press this close to the pointed item (screen pixels) counts as tapping it.</summary>
    public float pressRadius = 90f;

    /// <summary>Items nearer the craft than this (world units) are pointed at only when there is no other.</summary>
    public float craftClearance = 1.8f;

    /// <summary>Seconds the hand stays on the storage count, then the enemy warning stays alone.</summary>
    public float storageSeconds = 3f;

    public float enemyLineSeconds = 2.5f;

    /// <summary>First run only: the enemy chance items get back once the guide is done, and how long after.</summary>
    public bool holdEnemies;

    public float enemyChance;
    public float enemyFreeSecondsAfter = 4f;

    private ItemObject? _target;
    private bool _pulled;
    private float _afterPull;
    private bool _enemiesBack;

    /// <summary>The item the hand points at, if any.</summary>
    public ItemObject? Target => _target;

    /// <summary>The onboarding button's press: closes the onboarding, and a press on the pointed item beams it up.</summary>
    public void Pressed()
    {
        ItemObject? pointed = _target;
        Vector2 at = Input.pointerPosition;
        mgm?.CloseOnboarding();
        if (pointed is { isBeingPulled: false } item && item.gameObject.activeInHierarchy && mgm?.cam is { } cam)
        {
            Vector3 p = cam.WorldToScreenPoint(item.transform.position);
            if (Vector2.Distance(new Vector2(p.X, p.Y), at) <= pressRadius)
            {
                item.StartPulling();
            }
        }
    }

    protected override void Update()
    {
        if (mgm is null)
        {
            return;
        }

        bool guiding = mgm.onboardingScreen is { activeSelf: true };
        if (!_pulled && mgm.player is { itemsBeingPulled.Count: > 0 })
        {
            _pulled = true;
        }

        if (!_pulled)
        {
            // Before the onboarding shows there is nothing to point at yet.
            bool shown = guiding || _target is not null;
            if (shown && (_target is null || !Pointable(_target)))
            {
                _target = PickTarget();
            }

            if (shown && _target is not null)
            {
                PointAt(ScreenOf(_target) + new Vector2(18f, -58f), TapLine, above: true);
            }
            else
            {
                Show(false, false);
            }

            return;
        }

        _afterPull += Time.unscaledDeltaTime;
        if (_target is not null && _afterPull < storageSeconds + enemyLineSeconds && storage is not null)
        {
            Vector3 s = storage.transform.position;
            bool onStorage = _afterPull < storageSeconds;
            PointAt(new Vector2(s.X + 10f, s.Y - 70f), onStorage ? StorageLine : EnemyLine, above: false, showHand: onStorage);
        }
        else
        {
            Show(false, false);
        }

        if (holdEnemies && !_enemiesBack && _afterPull >= storageSeconds + enemyLineSeconds + enemyFreeSecondsAfter)
        {
            _enemiesBack = true;
            GiveEnemiesBack();
        }
    }

    private void GiveEnemiesBack()
    {
        if (mgm?.itemsList is not { } items)
        {
            return;
        }

        foreach (GameObject go in items)
        {
            if (go.GetComponent<ItemObject>() is { } item)
            {
                item.enemyChance = enemyChance;
            }
        }
    }

    private Vector2 ScreenOf(ItemObject item)
    {
        Vector3 p = mgm?.cam?.WorldToScreenPoint(item.transform.position) ?? item.transform.position;
        return new Vector2(p.X, p.Y);
    }

    // The hand taps: it dips toward its point and back on the clock that the paused field does not stop.
    private void PointAt(Vector2 point, string line, bool above, bool showHand = true)
    {
        Show(showHand, true);
        float tap = MathF.Abs(MathF.Sin(Time.unscaledTime * 4f)) * 16f;
        if (hand is not null)
        {
            hand.transform.position = new Vector3(point.X, point.Y - tap, 0f);
        }

        if (bubble is not null && caption is not null)
        {
            caption.text = line;
            float half = bubble.rectSize.X * 0.5f;
            float x = Math.Clamp(point.X, half + 8f, Screen.width - half - 8f);
            float y = above ? point.Y + 150f : point.Y - 90f;
            y = Math.Clamp(y, bubble.rectSize.Y, Screen.height - 170f);
            bubble.transform.position = new Vector3(x, y, 0f);
        }
    }

    private void Show(bool showHand, bool showBubble)
    {
        if (hand is not null && hand.gameObject.activeSelf != showHand)
        {
            hand.gameObject.SetActive(showHand);
        }

        if (bubble is not null && bubble.gameObject.activeSelf != showBubble)
        {
            bubble.gameObject.SetActive(showBubble);
        }
    }

    private bool Pointable(ItemObject item)
    {
        if (!item.gameObject.activeInHierarchy || item.isEnemy || item.isBeingPulled)
        {
            return false;
        }

        Vector2 s = ScreenOf(item);
        return s.X > 40f && s.X < Screen.width - 40f && s.Y > 160f && s.Y < Screen.height - 220f;
    }

    // The item nearest the field's middle but clear of the craft, which hovers there: the hand, its line and the
    // item itself are then all in plain view.
    private ItemObject? PickTarget()
    {
        if (mgm?.itemsList is not { } items)
        {
            return null;
        }

        ItemObject? best = null;
        float bestDistance = float.MaxValue;
        var middle = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        Vector3 craft = mgm.player?.transform.position ?? Vector3.Zero;
        foreach (GameObject go in items)
        {
            if (go.GetComponent<ItemObject>() is { } item && Pointable(item))
            {
                Vector3 p = item.transform.position;
                float fromCraft = new Vector2(p.X - craft.X, p.Y - craft.Y).Length();
                float d = Vector2.DistanceSquared(ScreenOf(item), middle) + (fromCraft < craftClearance ? 1e7f : 0f);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = item;
                }
            }
        }

        return best;
    }
}
