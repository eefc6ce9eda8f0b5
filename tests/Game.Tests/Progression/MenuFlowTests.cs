/*
 * Plays the menu through its ways in and out: the start countdown, re-entry after a round, the
 * offline screen, the album and the guard against presses that fall through a closed panel. Most
 * tests enter the menu through MenuWorld, which runs the boot scene first, and then press real
 * buttons or call the game state directly. The tests near the end check which game state survives
 * and where one made too early sends the game. Scenes are rebuilt on every entry, so objects found
 * before a change must be looked up again after it.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.Storage;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Round;
using Skyhaul.Game.Scenes;
using Xunit;

namespace Skyhaul.Game.Tests.Progression;

public sealed class MenuFlowTests
{
    /// <summary>
    /// 1.2 seconds are 72 frames at 60 a second, so the countdown still runs after 70 and is over
    /// by 74. A timer of zero runs out on the very next frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 1)]
    [InlineData(1.2f, 70, 74)]
    public void A_start_raises_the_intro_once_and_changes_to_the_round_when_its_countdown_has_run_out(float timer, int stillCounting, int requested)
    {
        using var world = new MenuWorld();
        world.Gm.timerSetToStart = timer;
        int intros = 0;
        world.Gm.preGameStartAction += () => intros++;
        Button start = GameObject.Find(MenuScene.StartButtonName)!.GetComponent<Button>()!;

        // A second press while the countdown runs changes nothing.
        world.Game.StepWith(() =>
        {
            world.Gm.StartGame(start);
            world.Gm.StartGame(start);
        });

        // Both presses fell in the same frame, so the intro is held to one by the game state and
        // not by a delay between them.
        Assert.Equal(1, intros);
        Assert.False(start.interactable);
        Assert.True(world.Gm.startingGame);
        world.Host.Step(stillCounting);
        Assert.True(world.Gm.startingGame);
        world.Host.Step(requested - stillCounting);
        Assert.False(world.Gm.startingGame);
        Assert.Equal(1, intros);
        // The round loads a little after the request, so the test waits for the load with a limit
        // of ten frames.
        Assert.True(world.Host.RunUntil(() => world.RoundLoads == 1, 10));
        Assert.Equal(SkyhaulGame.RoundScene, SceneManager.activeBuildIndex);
        Assert.Equal(world.Um.GetValue("Cargo"), world.Gm.storageCount);
        // The button went with the menu scene, while the game state lived on.
        Assert.True(start.IsDestroyed);
    }

    [Fact]
    public void A_stored_negative_balance_is_read_as_zero_and_logged()
    {
        using var world = new MenuWorld(() =>
        {
            PlayerPrefs.SetInt("FirstTime", 1);
            PlayerPrefs.SetInt("Energy", -5000);
        });

        Assert.Equal(0, world.Gm.totalEnergy);
        Assert.Equal("0", MenuWorld.TextOf("EnergyDisplay"));
        Assert.Contains(world.Game.Logs.Errors, e => e.Contains("-5000", StringComparison.Ordinal));
        world.Gm.ChangeTotalEnergy(30);
        // The change counts from zero: 30 is stored, not -4970.
        Assert.Equal(30, PlayerPrefs.GetInt("Energy"));
    }

    [Fact]
    public void A_menu_entered_again_before_the_first_onboarding_was_closed_still_shows_the_balance()
    {
        // A round lost before its onboarding came up leaves the first run unfinished.
        using var world = new MenuWorld();
        // The round scene here is empty and never closes an onboarding, so the first run is still
        // open on return.
        world.PlayRoundAndReturn();

        Assert.True(world.Gm.firstTime);
        Assert.Equal(world.Gm.startEnergy, world.Gm.totalEnergy);
        Assert.Equal(world.Gm.startEnergy.ToString(), MenuWorld.TextOf("EnergyDisplay"));
    }

    [Fact]
    public void Every_menu_entry_hides_the_offline_screen_and_makes_it_opaque()
    {
        using var world = new MenuWorld();
        GameObject screen = world.OfflineScreen;
        Assert.False(screen.activeSelf);
        Assert.Equal(1f, screen.GetComponent<CanvasGroup>()!.alpha);

        world.PlayRoundAndReturn();
        // The menu was built anew, so the game state must have taken up the new screen and let go
        // of the old one.
        Assert.NotSame(screen, world.OfflineScreen);
        Assert.False(world.OfflineScreen.activeSelf);
    }

    [Fact]
    public void The_album_has_a_page_per_level_and_a_badge_per_kind_from_the_sprite_catalogue()
    {
        using var world = new MenuWorld();
        world.Press(MenuScene.AlbumButtonName);
        GameObject album = GameObject.Find(MenuScene.AlbumScreenName)!;
        AlbumManager manager = album.GetComponent<AlbumManager>()!;
        ItemSpritesHolder ish = ItemSpritesHolder.ish!;

        Assert.Equal(8, manager.itemVariety);
        // The table has room for eight levels of eight kinds, but only six levels have badges: 48
        // entries are filled and 16 stay null.
        Assert.Equal(64, manager.itemBadgeImages.Length);
        Assert.Equal(48, manager.itemBadgeImages.Count(b => b is not null));
        for (int level = 0; level < 6; level++)
        {
            for (int kind = 0; kind < 8; kind++)
            {
                // Badges lie level by level, so kind 3 of level 2 is at 3 + 2 * 8 = 19.
                Assert.Same(ish.GetItemSprite(level, kind), manager.itemBadgeImages[kind + level * 8]!.sprite);
            }
        }

        AlbumPager pager = album.GetComponent<AlbumPager>()!;
        Assert.Equal("Shrink level 1 / 6", pager.pageLabel!.text);
        // Going back from the first page wraps round to the last, number 5.
        world.Press("AlbumPrevious");
        Assert.Equal(5, pager.page);
        Assert.True(pager.pages[5].activeSelf);
        Assert.False(pager.pages[0].activeSelf);
        world.Press("AlbumNext");
        // Two steps on from page 5 go to 0 and then to 1, which the label counts as 2.
        world.Press("AlbumNext");
        Assert.Equal("Shrink level 2 / 6", pager.pageLabel.text);

        world.Press("AlbumClose");
        Assert.False(album.activeSelf);
        // Closing a panel that is closed already must leave it closed and not toggle it open.
        GameObject.FindObjectOfType<ButtonManager>()!.ClosePanel(album);
        Assert.False(album.activeSelf);
    }

    [Theory]
    [InlineData(MenuScene.OfflineClaimName, MenuScene.StartButtonName, true)]
    [InlineData("AlbumClose", "Shrink", false)]
    public void A_quick_second_press_where_a_closed_panels_button_was_does_not_reach_what_lay_under_it(string closer, string under, bool starts)
    {
        bool offline = closer == MenuScene.OfflineClaimName;
        using var world = new MenuWorld(() =>
        {
            PlayerPrefs.SetInt("FirstTime", 1);
            PlayerPrefs.SetInt("Energy", 100_000);
            if (offline)
            {
                // Ten minutes away brings up the offline screen, whose claim button then lies over
                // the start button.
                PlayerPrefs.SetString("LogOffTime", (MenuWorld.Now - 600).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        });
        // Past the start button's locked first second.
        world.Host.Step(90);
        if (!offline)
        {
            world.Press(MenuScene.AlbumButtonName);
        }

        // Worked out while the panel is open, because a closed panel's button can no longer be
        // found by name.
        Vector2 point = OverlapCentre(closer, under);
        world.PressAt(point);
        Assert.Null(GameObject.Find(offline ? MenuScene.OfflineScreenName : MenuScene.AlbumScreenName));
        int balance = world.Gm.totalEnergy;

        world.PressAt(point);
        Assert.False(world.Gm.startingGame);
        // Three upgrades at level 1 each make 3, so a purchase by the stray press would show as 4.
        Assert.Equal(3, world.Um.upgradeLevels.Sum());
        Assert.Equal(balance, world.Gm.totalEnergy);

        // A press a moment later is the player's own and goes through.
        world.Host.Step(30);
        // Half a second later the same point reaches the button below: it starts the game in the
        // first case and buys one Shrink level in the second.
        world.PressAt(point);
        Assert.Equal(starts, world.Gm.startingGame);
        Assert.Equal(starts ? 3 : 4, world.Um.upgradeLevels.Sum());
    }

    /// <summary>
    /// Returns the middle of the area that two buttons share on the screen, so that one point hits
    /// both.
    /// </summary>
    private static Vector2 OverlapCentre(string a, string b)
    {
        (Vector2 aMin, Vector2 aSize) = GameObject.Find(a)!.GetComponent<RectTransform>()!.GetScreenRect();
        (Vector2 bMin, Vector2 bSize) = GameObject.Find(b)!.GetComponent<RectTransform>()!.GetScreenRect();
        // The shared area runs from the larger of the two lower corners to the smaller of the two
        // upper ones.
        Vector2 min = Vector2.Max(aMin, bMin);
        Vector2 max = Vector2.Min(aMin + aSize, bMin + bSize);
        // If the buttons did not overlap, the second press would hit nothing and the test would
        // pass without proving anything.
        Assert.True(min.X < max.X && min.Y < max.Y, $"{a} does not lie over {b}");
        return (min + max) * 0.5f;
    }

    [Fact]
    public void A_game_state_made_outside_the_boot_scene_before_it_has_run_sends_the_game_to_the_boot_scene()
    {
        using var game = new TestGame();
        int boots = 0;
        SceneManager.Register(SkyhaulGame.BootScene, "Boot", _ => boots++);
        // The menu makes a game state although the boot scene has not run, which is the case under
        // test.
        SceneManager.Register(SkyhaulGame.MenuScene, "Menu", _ => new GameObject("GameManager").AddComponent<GameManager>());
        SceneManager.LoadScene(SkyhaulGame.MenuScene);
        game.Host.Step(2);

        Assert.Equal(1, boots);
        Assert.Equal(SkyhaulGame.BootScene, SceneManager.activeBuildIndex);
        Assert.False(GlobalValues.gameStarted);
    }

    [Fact]
    public void Once_the_boot_scene_has_run_a_second_game_state_only_destroys_itself()
    {
        using var world = new MenuWorld();
        // The flag is set by now, so the newcomer yields to the existing game state and no scene
        // change follows.
        GameObject second = TestGame.Create("GameManager", go => go.AddComponent<GameManager>());
        world.Host.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(world.Gm, GameManager.gm);
        Assert.Equal(SkyhaulGame.MenuScene, SceneManager.activeBuildIndex);
    }

    /// <summary>
    /// The whole table is searched and a later match replaces an earlier one. In 10, 5, 0 with a
    /// value of 7 both 5 and 0 qualify, and index 2 wins although 5 is the higher threshold. In 5,
    /// 10 with a value of 2 nothing qualifies, so the index stays at 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5, 10 }, 7, 0, 1)]
    [InlineData(new[] { 0, 5, 10 }, 10, 0, 2)]
    [InlineData(new[] { 5, 10 }, 2, 1, 1)]
    [InlineData(new[] { 10, 5, 0 }, 7, 0, 2)]
    public void The_shrink_index_is_the_last_qualifying_entry_in_table_order_and_stays_when_none_qualifies(int[] levels, int shrink, int before, int index)
    {
        using var world = new MenuWorld(() => PlayerPrefs.SetInt("Shrink", shrink));
        world.Gm.shrinkLevels = levels;
        // Set by hand, so that the case without a match can show that the old index is kept.
        world.Gm.shrinkIndex = before;

        Assert.Equal(index, world.Gm.SetShrinkIndex());
        Assert.Equal(shrink, world.Gm.shrinkUpgradeLevel);
    }
}
