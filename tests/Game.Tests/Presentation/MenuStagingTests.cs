/*
 * Runs the whole game without the bot up to its real menu, then presses start as a player would.
 * It checks that the scene has wired together the button, hint, sliding elements and staging, and
 * that the press ends in the round scene.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Scenes;
using Xunit;

namespace Skyhaul.Game.Tests.Presentation;

public sealed class MenuStagingTests
{
    [Fact]
    public void The_real_menu_locks_its_start_for_a_second_slides_in_and_stages_the_start_on_a_press()
    {
        using var run = new GameRun(seed: 1, autoplay: false);
        Assert.True(run.Host.RunUntil(() => GameObject.FindObjectOfType<PreGameStartManager>() is not null, 3000));
        run.Host.Step(2);
        PreGameStartManager staging = GameObject.FindObjectOfType<PreGameStartManager>()!;
        Button start = GameObject.Find(MenuScene.StartButtonName)!.GetComponent<Button>()!;
        TapToShrinkAnimation hint = start.gameObject.GetComponentInChildren<TapToShrinkAnimation>()!;
        var sliding = new List<MoveOnGameStart>();
        GameObject.FindObjectsOfType(sliding);
        Assert.NotEmpty(sliding);
        // moveGoal is the home position at this point, so this is how far each element still has
        // to slide.
        float[] away = sliding.Select(static m => Vector3.Distance(m.transform.localPosition, m.moveGoal)).ToArray();

        Assert.False(start.interactable);
        Assert.All(away, static d => Assert.True(d > 400f, $"starts only {d} px away"));

        run.Host.Step(70);
        Assert.True(start.interactable);
        Assert.All(sliding, static m => Assert.True(Vector3.Distance(m.transform.localPosition, m.moveGoal) < 5f));

        (Vector2 min, Vector2 size) = start.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        // Pressing the middle of the button's screen rectangle goes through input and hit testing,
        // which calling Press on the button would skip.
        run.Input.Press(min + size / 2);
        run.Host.Step(2);

        Assert.True(GameManager.gm!.startingGame);
        Assert.True(staging.preGameStartAnimation!.activeSelf);
        Assert.Equal(Color.clear, hint.colourGoal);
        // The start has swapped each goal for the away position, so the elements are now leaving.
        Assert.All(sliding, static m => Assert.Equal(m.secondMoveGoal, m.moveGoal));
        Assert.True(run.Host.RunUntil(() => SceneManager.activeBuildIndex == SkyhaulGame.RoundScene, 200));
    }
}
