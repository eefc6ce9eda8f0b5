/*
 * Checks how the menu's pieces move, fade, sound and hide before and after the player presses
 * start. Each test builds only the objects it needs in a TestGame, advances it by fixed steps, and
 * compares positions, colours or times with values worked out from the step length. Most of them
 * start through GameManager.StartGame, which reaches the pieces by the handlers they have put in
 * preGameStartAction. The game manager is therefore made before the pieces, and frames are run
 * between building a menu and starting it.
 */
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Sdk.Core;
using Skyhaul.Game.Tests.Ads;
using Xunit;

namespace Skyhaul.Game.Tests.Presentation;

public sealed class MenuIntroTests
{
    /// <summary>
    /// Seconds per frame, so 50 steps make one second; the step counts and tolerances below rest on
    /// it.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Sets the static gameStarted flag before the component is added, so that the manager finds it
    /// already set when it comes up.
    /// </summary>
    private static GameManager MakeGameManager()
    {
        GlobalValues.gameStarted = true;
        return TestGame.Create("GameManager", go => go.AddComponent<GameManager>()).GetComponent<GameManager>()!;
    }

    /// <summary>
    /// Builds a start button with the pulsing hint as its child. The image gets its colour before
    /// the hint component is added, since the hint fades toward the colour the scene gave the
    /// image. The parent is set first as well, so the hint already sits under its button when it is
    /// added.
    /// </summary>
    private static (Button button, TapToShrinkAnimation hint, Image image) MakeHint(Color colour)
    {
        var buttonObject = new GameObject("StartButton");
        Button button = buttonObject.AddComponent<Button>();
        TapToShrinkAnimation hint = null!;
        Image image = null!;
        TestGame.Create("TapHint", go =>
        {
            go.transform.SetParent(buttonObject.transform, false);
            image = go.AddComponent<Image>();
            image.color = colour;
            hint = go.AddComponent<TapToShrinkAnimation>();
            hint.text = image;
        });
        return (button, hint, image);
    }

    [Fact]
    public void The_hint_pulses_in_legs_of_about_0_78_seconds_between_1_025_and_1_475()
    {
        using var game = new TestGame(Step);
        MakeGameManager();
        (_, TapToShrinkAnimation hint, _) = MakeHint(Color.white);

        // Scale x at every turn of the pulse, with the time it was reached.
        var turns = new List<(float time, float scale)>();
        // NaN is unequal to every number, so the first step always records a turn, whatever goal
        // the hint starts with.
        float goal = float.NaN;
        for (int i = 0; i < 300; i++)
        {
            game.Host.Step();
            // The goal changes when the pulse reverses, so the scale read at that moment is the
            // top or bottom just reached.
            if (hint.sizeGoal != goal)
            {
                goal = hint.sizeGoal;
                turns.Add((Time.time, hint.transform.localScale.X));
            }

            Vector3 s = hint.transform.localScale;
            Assert.True(s.X == s.Y && s.Y == s.Z, $"uneven scale {s}");
        }

        // The first turn is the start's goal; then the tops and bottoms alternate.
        Assert.True(turns.Count >= 6, $"only {turns.Count} turns in 6 s");
        // Odd entries are tops and even ones bottoms. The tolerance of 0.012 is about one step of
        // movement: 0.45 of scale in 0.78 s is 0.577 a second, or 0.0115 in 0.02 s.
        for (int i = 1; i < turns.Count; i++)
        {
            float expected = i % 2 == 1 ? 1.475f : 1.025f;
            Assert.InRange(turns[i].scale, expected - 0.012f, expected + 0.012f);
        }

        // Each axis moves growSpeed / √3 per second; the turn itself takes a step of its own.
        for (int i = 2; i < turns.Count; i++)
        {
            // A full leg of 0.45 takes 0.45 × √3 = 0.779 s, so 0.759 to 0.829 s is accepted. The
            // loop starts at 2 because the leg before turns[1] begins at the starting scale, not
            // at a bottom.
            Assert.InRange(turns[i].time - turns[i - 1].time, 0.45f * MathF.Sqrt(3f) - 0.02f, 0.45f * MathF.Sqrt(3f) + 0.05f);
        }
    }

    /// <summary>
    /// Presses the button on either side of the one-second mark. While it is locked, Press must not
    /// reach onClick, and the hint's active flag must agree with the button's interactable.
    /// </summary>
    [Theory]
    [InlineData(0.96f, false)]
    [InlineData(1.1f, true)]
    public void The_start_button_under_the_hint_is_locked_for_its_first_second(float seconds, bool pressable)
    {
        using var game = new TestGame(Step);
        MakeGameManager();
        (Button button, TapToShrinkAnimation hint, _) = MakeHint(Color.white);
        int presses = 0;
        button.onClick += () => presses++;

        // Rounded because a float quotient may land just under a whole number, which the cast
        // alone would cut to one step fewer: 0.96 s is 48 steps and 1.1 s is 55.
        game.Host.Step((int)MathF.Round(seconds / Step));
        button.Press();

        Assert.Equal(pressable, button.interactable);
        Assert.Equal(pressable, hint.active);
        Assert.Equal(pressable ? 1 : 0, presses);
    }

    [Fact]
    public void The_hint_fades_in_to_its_scene_colour_and_out_on_start()
    {
        using var game = new TestGame(Step);
        GameManager gm = MakeGameManager();
        var gold = new Color(1f, 0.8f, 0.2f, 0.9f);
        (Button button, _, Image image) = MakeHint(gold);

        // The image must be clear before any frame has run, or the hint would flash in its full
        // colour first.
        Assert.Equal(Color.clear, image.color);
        game.Host.Step(1);
        float early = image.color.a;
        // At a rate of 1 a second, each 0.02 s step closes 2 % of the gap: after one second 1 - 0.98^50 = 64 % of it.
        game.Host.Step(49);
        Assert.InRange(image.color.a, gold.a * 0.60f, gold.a * 0.67f);
        // After 250 steps 0.98^250 = 0.6 % of the gap is left, about 0.006 of the 0.9 alpha, which
        // is inside the 0.011 allowed. The fade nears its goal without passing it, so the scene
        // colour is the upper bound.
        game.Host.Step(200);
        Assert.InRange(early, 0.001f, 0.1f);
        Assert.InRange(image.color.a, gold.a - 0.011f, gold.a);
        Assert.InRange(image.color.g, gold.g - 0.02f, gold.g);

        // The fade out is measured from the alpha actually reached. It closes the gap at the same
        // rate, so about 0.98^50 = 36 % is left after a second, between the 33 and 40 % accepted
        // below.
        float shown = image.color.a;
        game.StepWith(() => gm.StartGame(button));
        game.Host.Step(49);
        Assert.InRange(image.color.a, shown * 0.33f, shown * 0.40f);
        game.Host.Step(201);
        Assert.InRange(image.color.a, 0f, 0.011f);
    }

    /// <summary>
    /// Follows one element through both slides. Its scene position (100, 200) is home, and
    /// secondMoveGoal is an offset from there, so it starts at y = 200 - 600 = -400 and heads back
    /// there on start.
    /// </summary>
    [Fact]
    public void A_sliding_element_comes_in_from_its_offset_and_leaves_back_toward_it_then_hides_after_two_seconds()
    {
        using var game = new TestGame(Step);
        GameManager gm = MakeGameManager();
        GameObject element = TestGame.Create("Panel", go =>
        {
            go.transform.localPosition = new Vector3(100, 200, 0);
            MoveOnGameStart move = go.AddComponent<MoveOnGameStart>();
            move.secondMoveGoal = new Vector3(0, -600, 0);
            move.moveSpeed = 5f;
        });

        game.Host.Step(1);
        // One step closes speed × time = 5 × 0.02 = 0.1 of the 600 px gap, so y is near -340; a
        // tenth of that movement is allowed either way.
        Assert.InRange(element.transform.localPosition.Y, -400f + 0.1f * 600f * 0.9f, -400f + 0.1f * 600f * 1.1f);
        var path = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            game.Host.Step();
            path.Add(element.transform.localPosition.Y);
        }

        // In quickly at first, slower near home, never past it.
        Assert.True(path.Zip(path.Skip(1)).All(p => p.Second >= p.First && p.Second <= 200f));
        // Compares the distance covered in five early steps with that of the last five, which
        // tells an easing slide from one at constant speed.
        Assert.True(path[5] - path[0] > path[99] - path[94]);
        Assert.InRange(element.transform.localPosition.Y, 199.9f, 200f);
        Assert.Equal(100f, element.transform.localPosition.X);

        var button = new GameObject("Start").AddComponent<Button>();
        game.StepWith(() => gm.StartGame(button));
        game.Host.Step(49);
        Assert.True(element.activeSelf);
        // After about 50 steps 0.9^50 = 0.5 % of the way is left, some 3 px, so the element is
        // almost back at -400 though still active.
        Assert.InRange(element.transform.localPosition.Y, -400f, -350f);
        // Still there just before the two seconds are up, gone just after.
        game.Host.Step(48);
        Assert.True(element.activeSelf);
        // These four steps carry the time since the start across the two-second mark, from about
        // 1.96 s to about 2.04 s.
        game.Host.Step(4);
        Assert.False(element.activeSelf);
        Assert.Null(gm.preGameStartAction);
    }

    /// <summary>
    /// With deactivate off, the component must leave its element alone even though secondMoveGoal
    /// is set. The 150 steps after the start last three seconds, well past the moment when a
    /// hideable element would be gone.
    /// </summary>
    [Fact]
    public void An_element_that_is_not_to_be_hidden_neither_slides_in_nor_moves_on_start()
    {
        using var game = new TestGame(Step);
        GameManager gm = MakeGameManager();
        GameObject element = TestGame.Create("Logo", go =>
        {
            go.transform.localPosition = new Vector3(0, 300, 0);
            MoveOnGameStart move = go.AddComponent<MoveOnGameStart>();
            move.secondMoveGoal = new Vector3(0, 500, 0);
            move.deactivate = false;
        });

        var button = new GameObject("Start").AddComponent<Button>();
        game.Host.Step(10);
        game.StepWith(() => gm.StartGame(button));
        game.Host.Step(150);

        Assert.Equal(new Vector3(0, 300, 0), element.transform.localPosition);
        Assert.True(element.activeSelf);
    }

    /// <summary>
    /// The game manager outlives the menu, so a handler left behind would be called on a destroyed
    /// object at the next start.
    /// </summary>
    [Fact]
    public void Handlers_of_a_menu_that_is_gone_are_not_called_on_the_next_start()
    {
        using var game = new TestGame(Step);
        GameManager gm = MakeGameManager();
        GameObject menu = TestGame.Create("Menu", go =>
        {
            go.AddComponent<MoveOnGameStart>();
            go.AddComponent<PreGameStartManager>();
        });
        // MakeHint puts its button at the top level; moving that button under the menu makes the
        // hint go when the menu is destroyed.
        MakeHint(Color.white).hint.transform.parent!.SetParent(menu.transform);
        game.Host.Step(2);
        // The slide, the staging and the hint make up the three handlers. Checking them first
        // proves that there was something to remove.
        Assert.Equal(3, gm.preGameStartAction!.GetInvocationList().Length);

        GameObject.Destroy(menu);
        game.Host.Step(1);

        // A delegate becomes null when its last handler is removed, so null means that none is
        // left.
        Assert.Null(gm.preGameStartAction);
    }

    [Fact]
    public void Start_shows_the_animation_plays_the_own_sound_and_loops_start_sounds_two_clip_lengths_apart()
    {
        using var game = new TestGame(Step);
        GameManager gm = MakeGameManager();
        TestGame.Create("SoundManager", go =>
        {
            go.AddComponent<AudioSource>();
            go.AddComponent<AudioSource>();
            go.AddComponent<SoundManager>().clips = [Clip("a", 0.5f), Clip("b", 0.5f)];
        });
        // Created inactive, so that finding it active later shows the start switched it on.
        GameObject animation = TestGame.Create("PreGameStartAnimation", _ => { }, active: false);
        AudioClip own = Clip("own", 0.3f);
        PreGameStartManager manager = null!;
        TestGame.Create("PreGameStartManager", go =>
        {
            go.AddComponent<AudioSource>().clip = own;
            manager = go.AddComponent<PreGameStartManager>();
            manager.preGameStartAnimation = animation;
            // These names match the clips given to the SoundManager above, which is where the
            // loop's sounds come from.
            manager.shrinkSounds = ["a", "b"];
        });
        game.Host.Step(2);
        var button = new GameObject("Start").AddComponent<Button>();

        game.StepWith(() => gm.StartGame(button));
        float pressed = Time.time;
        var played = new List<(float at, string name)>();
        int seen = 0;
        for (int i = 0; i < 200; i++)
        {
            game.Host.Step();
            // Takes in every sound added since the last look, so each is stamped with the step
            // that first showed it, and several in one step are all kept.
            for (; seen < game.Audio.History.Count; seen++)
            {
                played.Add((Time.time - pressed, game.Audio.History[seen].clip.name));
            }
        }

        Assert.True(animation.activeSelf);
        Assert.Null(gm.preGameStartAction);
        Assert.Equal("own", game.Audio.History[0].clip.name);
        List<(float at, string name)> loop = played.Where(p => p.name != "own").ToList();
        // Only the set of names is compared, so the loop may play them in any order as long as
        // both occur in the four seconds.
        Assert.Equal(["a", "b"], loop.Select(p => p.name).Distinct().Order());
        // A 0.5 s clip, 0.5 s of silence, and the frame the loop waits before the next one.
        Assert.True(loop.Count >= 3);
        Assert.InRange(loop[0].at, 0.5f * Step, 2.5f * Step);
        foreach ((float a, float b) in loop.Select(p => p.at).Zip(loop.Skip(1).Select(p => p.at)))
        {
            Assert.InRange(b - a, 1f + Step * 0.5f, 1f + Step * 2.5f);
        }
    }

    /// <summary>
    /// Each array holds the expected answer for six menu entries in a row. With a frequency of 3,
    /// for example, the third and sixth entries ask for an advert and the others do not.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, true, true, true, true, true })]
    [InlineData(2, new[] { false, true, false, true, false, true })]
    [InlineData(3, new[] { false, false, true, false, false, true })]
    public void The_interstitial_is_requested_on_every_nth_menu_entry_from_the_configuration_on(int frequency, bool[] requested)
    {
        using var ads = new AdWorld();
        GlobalValues.gameStarted = true;
        var conf = AdWorld.Config();
        conf.show_inter_freq = frequency;
        ZunoManager zuno = TestGame.Create("Sdk", go => go.AddComponent<ZunoManager>(), active: false).GetComponent<ZunoManager>()!;
        zuno.AdManager = ads.Manager;
        zuno.AppConf = conf;
        ZunoManager.zuno = zuno;
        // The counter is static, so it is set here rather than left at whatever an earlier test
        // put there.
        GlobalValues.counterToInterstitial = frequency;

        var seen = new List<bool>();
        foreach (bool _ in requested)
        {
            // Counting before and after ties a request to the entry that caused it, as the trace
            // keeps growing over the loop.
            int before = ads.Trace.Count(t => t.StartsWith("SHOW_INTER_CALLED", StringComparison.Ordinal));
            GameObject menu = TestGame.Create("PreGameStartManager", go => go.AddComponent<PreGameStartManager>());
            ads.T.Host.Step(1);
            GameObject.Destroy(menu);
            ads.T.Host.Step(1);
            seen.Add(ads.Trace.Count(t => t.StartsWith("SHOW_INTER_CALLED", StringComparison.Ordinal)) > before);
        }

        Assert.Equal(requested, seen);
        // Six is a multiple of 1, 2 and 3, so the last entry always makes a request and the
        // counter must be back at its full value.
        Assert.Equal(frequency, GlobalValues.counterToInterstitial);
    }

    /// <summary>
    /// A frame of 0.05 s holds two and a half physics steps, so the two ways of counting come
    /// apart: 25 physics steps of 2 degrees give -50, while turning once a frame would give only
    /// -20. Clockwise is negative.
    /// </summary>
    [Fact]
    public void The_logo_turns_clockwise_by_its_speed_every_physics_step()
    {
        using var game = new TestGame(0.05f);
        GameObject logo = TestGame.Create("Logo", go => go.AddComponent<LogoRotate>().rotateSpeed = 2f);

        game.Host.Step(10);

        // 0.5 s of frames hold 25 fixed steps of 0.02 s, whatever the frame length.
        Assert.Equal(-50f, logo.transform.localRotation, 3);
    }

    /// <summary>
    /// Makes a silent clip at 44,100 samples a second, so 0.5 s is 22,050 zeros; the tests use only
    /// its name and length.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 44100)]);
}
