using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;
using Skyhaul.Game.Audio;
using Skyhaul.Game.Presentation;

namespace Skyhaul.Game.Scenes;

/// <summary>
/// Stages the menu around a start: the interstitial countdown with the pre-start animation and its sound loop,
/// the pulsing hint that keeps the start button locked for a second, the elements that slide in and out, and the
/// spinning spark on the title.
/// </summary>
public static class MenuSceneIntro
{
    /// <summary>How fast the sliding elements ease: each physics step covers this × 0.02 of the way left.</summary>
    public const float SlideSpeed = 6f;

    public static void Place(MenuLayout layout)
    {
        var staging = new GameObject("PreGameStartManager");
        staging.SetActive(false);
        staging.AddComponent<AudioSource>().clip = GameSounds.Find(SoundKeys.Launch);
        PreGameStartManager manager = staging.AddComponent<PreGameStartManager>();
        manager.preGameStartAnimation = layout.PreGameStartAnimation;
        manager.shrinkSounds = [SoundKeys.Shrink1, SoundKeys.Shrink2];
        staging.SetActive(true);

        GameObject hint = layout.StartHint.gameObject;
        hint.SetActive(false);
        hint.AddComponent<TapToShrinkAnimation>().text = layout.StartHint;
        hint.SetActive(true);

        // From above for what sits at the top, from below for the rest; far enough to start off screen.
        foreach (GameObject element in layout.SlidingElements)
        {
            MoveOnGameStart move = element.AddComponent<MoveOnGameStart>();
            move.secondMoveGoal = new Vector3(0, element.transform.position.Y > 640 ? 520 : -560, 0);
            move.moveSpeed = SlideSpeed;
        }

        if (layout.Canvas.transform.Find("Title") is { } title)
        {
            // A twinkle on the plate's corner: it turns slowly and breathes, so it reads as a shine, not an icon.
            GameObject spark = RoundUi.Node(title.gameObject, "LogoSpark", new Vector2(1f, 1f), new Vector2(-26, -20), new Vector2(84, 84));
            RoundUi.Panel(spark, GameArt.Sparkle, Color.white);
            spark.AddComponent<LogoRotate>().rotateSpeed = 0.6f;
            Animator breathe = spark.AddComponent<Animator>();
            breathe.kind = TweenKind.Pulse;
            breathe.amplitude = 0.18f;
            breathe.period = 1.3f;
        }
    }
}
