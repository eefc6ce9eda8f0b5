using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Progression;

namespace Skyhaul.Game.Round;

/// <summary>
/// Plays the game as a person would, through the same input as the player: it looks at the field, taps cargo
/// (specials first, mostly steering clear of enemies), closes the onboarding and claims on the end screen; in the
/// menu its <see cref="MenuBot"/> spends the energy and starts the next round.
/// Its choices come from its own random numbers seeded from the run's, so a seeded run repeats exactly.
/// </summary>
public sealed partial class AutoplayBot : IInputSource
{
    /// <summary>Share of taps on which the bot misreads the field and goes for an enemy.</summary>
    public const float EnemyMistakeChance = 0.03f;

    private readonly IInputSource _inner;
    private readonly MenuBot _menu = new();
    private float _wait = 1f;
    private GameObject? _screen;

    public AutoplayBot(IInputSource inner) => _inner = inner;

    public void Poll(InputFrame frame)
    {
        _inner.Poll(frame);
        if (EngineRuntime.CurrentOrNull is null)
        {
            return;
        }

        if (WatchAdvert(frame))
        {
            return;
        }

        if (MainGameManager.mgm is not { } mgm || mgm.IsDestroyed)
        {
            _menu.Poll(frame);
            return;
        }

        GameObject? screen = mgm.onboardingScreen is { activeInHierarchy: true } onboarding ? onboarding
            : mgm.endScreen is { activeInHierarchy: true } end ? end
            : null;
        if (screen != _screen)
        {
            // A screen that just came up is read before anything on it is pressed.
            _screen = screen;
            if (screen is not null)
            {
                _wait = BotDice.Range(1.5f, 2.5f);
            }
        }

        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0)
        {
            return;
        }

        if (screen is not null && screen == mgm.onboardingScreen)
        {
            PressButton(frame, FindChild(screen.transform, "OnboardingButton"));
            _wait = 1f;
        }
        else if (screen is not null)
        {
            PressEndScreen(frame, mgm);
            _wait = 1f;
        }
        else if (mgm.gameStarted && !mgm.gameOver && mgm.player is { canMove: true } player)
        {
            if (player.itemsBeingPulled.Count < mgm.storageCount && PickTarget(mgm) is { } target)
            {
                TapItem(frame, target);
                _wait = BotDice.Range(0.5f, 1.2f);
            }
            else
            {
                _wait = 0.2f;
            }
        }
    }

    private static ItemObject? PickTarget(MainGameManager mgm)
    {
        if (mgm.itemsList is not { } items || mgm.cam is not { } cam)
        {
            return null;
        }

        bool mistake = BotDice.value < EnemyMistakeChance;
        Vector3 corner = cam.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 0));
        ItemObject? best = null;
        float bestScore = float.MinValue;
        for (int i = 0; i < items.Count; i++)
        {
            if (!items[i].activeInHierarchy || items[i].GetComponent<ItemObject>() is not { isBeingPulled: false } item)
            {
                continue;
            }

            Vector3 p = item.transform.position;
            // Only what a person can see and reach: well inside the screen, clear of the top bar.
            if (Math.Abs(p.X) > corner.X - 0.4f || p.Y > corner.Y - 1.6f || p.Y < -corner.Y + 0.4f)
            {
                continue;
            }

            if (item.isEnemy != mistake)
            {
                continue;
            }

            float score = (item.isSpecial ? 1000f : 0f) + item.value * 0.01f - p.Length();
            if (score > bestScore)
            {
                bestScore = score;
                best = item;
            }
        }

        return best;
    }

    private static void TapItem(InputFrame frame, ItemObject item)
    {
        if (Camera.main is not { } cam)
        {
            return;
        }

        Vector3 p = item.transform.position;
        // Fingers are not exact: aim somewhere on the item rather than at its centre.
        var aim = new Vector3(p.X + BotDice.Range(-0.15f, 0.15f), p.Y + BotDice.Range(-0.15f, 0.15f), 0);
        Vector3 screen = cam.WorldToScreenPoint(aim);
        Press(frame, new Vector2(screen.X, screen.Y));
    }

    /// <summary>Presses somewhere inside the button's rectangle, as a finger would.</summary>
    internal static void PressButton(InputFrame frame, Transform? button)
    {
        if (button?.gameObject.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }

        (Vector2 min, Vector2 size) = rt.GetScreenRect();
        var point = new Vector2(min.X + size.X * BotDice.Range(0.3f, 0.7f), min.Y + size.Y * BotDice.Range(0.3f, 0.7f));
        Press(frame, point);
    }

    private static void Press(InputFrame frame, Vector2 point)
    {
        frame.pointerPosition = point;
        frame.AddPointerPress(point);
    }

    internal static Transform? FindChild(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            Transform child = root.GetChild(i);
            if (child.name == name)
            {
                return child;
            }

            if (FindChild(child, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }
}
