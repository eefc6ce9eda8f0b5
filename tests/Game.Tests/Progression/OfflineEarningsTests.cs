/*
 * Runs the menu against a seeded store and a settable server clock to pin down how time away
 * becomes an energy offer. ReturningPlayer or a test's own lambda writes the stored state,
 * MenuWorld builds the menu from it, and the tests then read the offer from the game manager, the
 * screen and PlayerPrefs. GlobalValues.receivedOffline is static and tells whether the check has
 * been spent in this run, while the stored LogOffTime carries the absence from one run to the
 * next. An amount offered but not yet claimed sits under UnclaimedOffline.Key, and a claim, a quit
 * or the next menu entry must settle it exactly once.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Storage;
using Skyhaul.Game.Audio;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;
using Xunit;

namespace Skyhaul.Game.Tests.Progression;

public sealed class OfflineEarningsTests
{
    /// <summary>
    /// Returns the seeding as an action, so nothing is written until MenuWorld or a test invokes
    /// it. A FirstTime of 1 marks a player who is past the first run; without it the menu follows
    /// the start-energy path and makes no offer.
    /// </summary>
    private static Action ReturningPlayer(long logOff, int energy = 500, int offlineLevel = 1) => () =>
    {
        PlayerPrefs.SetInt("FirstTime", 1);
        PlayerPrefs.SetInt("Energy", energy);
        PlayerPrefs.SetInt("Offline", offlineLevel);
        // The time is stored as text holding whole seconds, written in the invariant culture so
        // that it parses the same under any machine's settings.
        PlayerPrefs.SetString("LogOffTime", logOff.ToString(System.Globalization.CultureInfo.InvariantCulture));
    };

    /// <summary>
    /// Seconds are cut down to whole minutes: 119 gives 1 and 150 gives 2, with the remainder
    /// dropped. At 59 there is no offer at all.
    /// </summary>
    [Theory]
    [InlineData(59, 0)]
    [InlineData(60, 1)]
    [InlineData(119, 1)]
    [InlineData(150, 2)]
    [InlineData(600, 10)]
    public void Whole_minutes_away_are_offered_at_the_offline_rate(long away, int minutes)
    {
        using var world = new MenuWorld(ReturningPlayer(MenuWorld.Now - away));
        int rate = world.Um.GetValue("Offline");

        Assert.Equal(minutes > 0, world.OfflineScreen.activeSelf);
        // The check counts as done even when it found less than a minute, so this flag does not
        // mean that something was paid.
        Assert.True(GlobalValues.receivedOffline);
        if (minutes == 0)
        {
            // With nothing offered, the entry itself leaves the stored time alone, so the 59
            // seconds are not swallowed by opening the menu.
            Assert.Equal((MenuWorld.Now - away).ToString(System.Globalization.CultureInfo.InvariantCulture), PlayerPrefs.GetString("LogOffTime"));
            return;
        }

        Assert.Equal(minutes * rate, world.Gm.offlineEarnings);
        // The next absence is counted from now.
        Assert.Equal(MenuWorld.Now.ToString(System.Globalization.CultureInfo.InvariantCulture), PlayerPrefs.GetString("LogOffTime"));
        // The title counts up to its amount, so the text is compared only after enough frames for
        // the count to finish.
        world.Host.Step(180);
        Assert.Equal($"While you were away\nyour craft beamed up\n{minutes * rate} energy", MenuWorld.TextOf("Offline Title Text"));

        // Taken before the press, so that the sounds of entering the menu are skipped below.
        int heard = world.Game.Audio.History.Count;
        world.Press("OfflineClaimButton");
        Assert.False(world.OfflineScreen.activeSelf);
        // The claim answers with its own sound, once, beside the button's click.
        Assert.Single(world.Game.Audio.History.Skip(heard), h => h.clip.name == SoundKeys.Claim);
        // The claim has to reach both the running balance and the store; a balance held only in
        // memory would be lost with the process.
        Assert.Equal(500 + minutes * rate, world.Gm.totalEnergy);
        Assert.Equal(500 + minutes * rate, PlayerPrefs.GetInt("Energy"));
    }

    [Fact]
    public void The_rate_is_the_offline_upgrades_value_and_a_huge_absence_saturates()
    {
        // Level 3 for 600 seconds, so the offer is 10 times whatever the manager gives as the
        // Offline value at that level. The block disposes this world before the next one is built.
        using (var world = new MenuWorld(ReturningPlayer(MenuWorld.Now - 600, offlineLevel: 3)))
        {
            Assert.Equal(10 * world.Um.GetValue("Offline"), world.Gm.offlineEarnings);
            Assert.True(world.Um.GetValue("Offline") > 10, "level 3 pays more than level 1");
        }

        // A log-off time of 1 makes the absence nearly the whole server clock. Multiplied by the
        // rate of level 1,000,000 it passes the int range, and the amount must stop at
        // int.MaxValue instead of wrapping to a negative one.
        using (var world = new MenuWorld(ReturningPlayer(1, offlineLevel: 1_000_000)))
        {
            Assert.Equal(int.MaxValue, world.Gm.offlineEarnings);
        }
    }

    [Fact]
    public void Offline_earnings_are_offered_once_per_run_even_after_more_time_away()
    {
        using var world = new MenuWorld(ReturningPlayer(MenuWorld.Now - 600));
        world.Press("OfflineClaimButton");
        int balance = world.Gm.totalEnergy;

        // Another hour would be worth 60 minutes of earnings if the run's single check were not
        // already spent.
        world.ServerTime += 3600;
        world.PlayRoundAndReturn();

        Assert.False(world.OfflineScreen.activeSelf);
        Assert.Equal(balance, world.Gm.totalEnergy);
        // The log is asserted as well, because a menu that never reached the check on the return
        // would leave the same balance.
        Assert.Contains("OFFLINE_DEBUG if False and True Should show offline earnings if time is greater than 0 minutes", world.Game.Logs.Messages);
    }

    [Fact]
    public void Without_a_server_time_at_the_first_menu_entry_nothing_is_offered_in_that_run()
    {
        // A server time of -1 stands for a clock that is not known, so the 600 seconds away cannot
        // be measured at this entry.
        using var world = new MenuWorld(ReturningPlayer(MenuWorld.Now - 600), serverTime: -1);
        Assert.False(world.OfflineScreen.activeSelf);

        // The clock is known by the second entry, yet the offer stays out for the rest of this
        // run.
        world.ServerTime = MenuWorld.Now;
        world.PlayRoundAndReturn();

        Assert.False(world.OfflineScreen.activeSelf);
        Assert.Equal(500, world.Gm.totalEnergy);
    }

    /// <summary>
    /// Start energy is added, not used as a floor: a stored 50 becomes 50 + 100 = 150. From 100
    /// upwards the balance is left as it is, so 100 stays 100 while 50 ends higher. No stored value
    /// and a stored 0 both give 100.
    /// </summary>
    [Theory]
    [InlineData(null, 100)]
    [InlineData(0, 100)]
    [InlineData(50, 150)]
    [InlineData(100, 100)]
    [InlineData(5000, 5000)]
    public void A_first_run_reads_the_stored_energy_tops_it_up_with_the_start_energy_below_it_and_offers_no_offline_earnings(int? stored, int expected)
    {
        // A stored balance on a first run: energy earned in a run that ended before its onboarding was closed.
        using var world = new MenuWorld(() =>
        {
            if (stored is { } energy)
            {
                PlayerPrefs.SetInt("Energy", energy);
            }

            // A log-off time worth ten minutes is present on purpose: it is the first run, not a
            // missing time, that rules out the offer.
            PlayerPrefs.SetString("LogOffTime", (MenuWorld.Now - 600).ToString(System.Globalization.CultureInfo.InvariantCulture));
        });

        Assert.Equal(100, world.Gm.startEnergy);
        Assert.Equal(expected, world.Gm.totalEnergy);
        Assert.Equal(expected, PlayerPrefs.GetInt("Energy"));
        Assert.True(world.Gm.firstTime);
        Assert.False(world.OfflineScreen.activeSelf);
        // A first run does not spend the check, unlike a returning player's entry with too short
        // an absence.
        Assert.False(GlobalValues.receivedOffline);
        Assert.Equal(TextConverter.NumToText((float)expected, 3), MenuWorld.TextOf("EnergyDisplay"));
    }

    [Fact]
    public void An_absence_met_by_no_server_time_at_the_first_menu_entry_is_kept_whole_for_the_next_run()
    {
        const long away = 24 * 3600;
        string logOff = (MenuWorld.Now - away).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string saved;
        using (var missed = new MenuWorld(ReturningPlayer(MenuWorld.Now - away), serverTime: -1))
        {
            Assert.False(missed.OfflineScreen.activeSelf);

            // The time arrives later in that run, and its periodic saves come and go.
            missed.ServerTime = MenuWorld.Now + 30;
            // Seconds become frames at 60 a second; twice the save interval plus two frames makes
            // sure that two periodic saves have come due.
            missed.Host.Step((int)(missed.Gm.timerSetToCountOffline * 60) * 2 + 2);
            missed.PlayRoundAndReturn();
            // A direct save must hold back as well, not just the timed one, or the unmeasured day
            // would be overwritten.
            missed.Gm.SaveLogOffTime();

            Assert.False(missed.OfflineScreen.activeSelf);
            saved = PlayerPrefs.GetString("LogOffTime");
        }

        Assert.Equal(logOff, saved);
        // The saved text is handed on through the seeding, and the clock stands 600 seconds later,
        // as if the player came back ten minutes after the first run.
        using var next = new MenuWorld(ReturningPlayer(long.Parse(saved, System.Globalization.CultureInfo.InvariantCulture)), serverTime: MenuWorld.Now + 600);

        Assert.True(next.OfflineScreen.activeSelf);
        // Both stretches count: (86,400 + 600) / 60 = 1,450 minutes at the Offline rate.
        Assert.Equal((away + 600) / 60 * next.Um.GetValue("Offline"), next.Gm.offlineEarnings);
        // Read by a check that knew the time: from here on the saves follow the server clock again.
        next.ServerTime += 120;
        next.Host.Step((int)(next.Gm.timerSetToCountOffline * 60) + 2);
        // The clock began this run at Now + 600 and was moved on by 120, hence 720.
        Assert.Equal((MenuWorld.Now + 720).ToString(System.Globalization.CultureInfo.InvariantCulture), PlayerPrefs.GetString("LogOffTime"));
    }

    /// <summary>
    /// What releases the saves is a check that could measure the absence, not one that paid: 30
    /// seconds earn nothing, yet the next periodic save moves the time to Now + 60.
    /// </summary>
    [Fact]
    public void A_check_that_knew_the_time_lets_the_saves_move_the_log_off_time_even_without_earnings()
    {
        using var world = new MenuWorld(ReturningPlayer(MenuWorld.Now - 30));
        Assert.False(world.OfflineScreen.activeSelf);

        world.ServerTime += 60;
        world.Host.Step((int)(world.Gm.timerSetToCountOffline * 60) + 2);

        Assert.Equal((MenuWorld.Now + 60).ToString(System.Globalization.CultureInfo.InvariantCulture), PlayerPrefs.GetString("LogOffTime"));
    }

    [Theory]
    [InlineData("not a time")]
    [InlineData("")]
    [InlineData("12:30")]
    public void A_log_off_time_that_is_not_a_number_counts_as_absent_and_is_replaced(string stored)
    {
        using var world = new MenuWorld(() =>
        {
            // Fills in the other keys of a returning player first; its own log-off time is then
            // overwritten, so the order of these two writes matters.
            ReturningPlayer(0)();
            PlayerPrefs.SetString("LogOffTime", stored);
        });

        Assert.False(world.OfflineScreen.activeSelf);
        // An unreadable time leaves the check unspent, whereas a readable one under a minute old
        // spends it.
        Assert.False(GlobalValues.receivedOffline);
        Assert.Contains("OFFLINE_DEBUG if True and False Should show offline earnings if time is greater than 0 minutes", world.Game.Logs.Messages);
        Assert.Contains(world.Game.Logs.Errors, e => e.Contains("LogOffTime", StringComparison.Ordinal) && e.Contains("treated as absent", StringComparison.Ordinal));

        world.Host.Step((int)(world.Gm.timerSetToCountOffline * 60) + 2);
        // The periodic save is not blocked by the bad text and replaces it with the server time,
        // which stepping frames does not move.
        Assert.Equal(MenuWorld.Now.ToString(System.Globalization.CultureInfo.InvariantCulture), PlayerPrefs.GetString("LogOffTime"));
    }

    /// <summary>
    /// The difference is -600 seconds. It must not become a negative offer, and the check is still
    /// spent.
    /// </summary>
    [Fact]
    public void A_server_time_earlier_than_the_log_off_time_offers_nothing()
    {
        using var world = new MenuWorld(ReturningPlayer(MenuWorld.Now + 600));
        Assert.False(world.OfflineScreen.activeSelf);
        Assert.True(GlobalValues.receivedOffline);
    }

    /// <summary>
    /// The product is a float before it is rounded. 2.5 goes to 2 and 3.5 to 4, the even
    /// neighbours. 16,777,215 * 3 is 50,331,645, but floats of that size lie 4 apart, so it lands
    /// on 50,331,644. 3e9 is beyond int and stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(70f, 2, 140)]
    [InlineData(2.5f, 1, 2)]
    [InlineData(3.5f, 1, 4)]
    [InlineData(16_777_215f, 3, 50_331_644)]
    [InlineData(1e9f, 3, int.MaxValue)]
    public void A_rewarded_video_multiplies_the_amount_in_single_precision_rounded_half_to_even(float goal, int multiplier, int expected)
    {
        using var world = new MenuWorld(ReturningPlayer(MenuWorld.Now - 600));
        TextCounter counter = GameObject.Find("Offline Title Text")!.GetComponent<TextCounter>()!;
        // The bonus takes its base from the counter's goal, so setting the goal here is enough to
        // choose the amount being multiplied.
        counter.coinGoal = goal;
        GameObject adSlot = GameObject.Find("AdButton")!;

        world.Gm.GetOfflineBonus(multiplier);

        Assert.Equal(expected, world.Gm.offlineEarnings);
        Assert.Equal(expected, counter.coinGoal);
        // The ad slot goes away with the bonus, so the same offer shows no second video to
        // multiply it again.
        Assert.False(adSlot.activeSelf);
    }

    [Fact]
    public void Ten_minutes_at_seven_doubled_by_a_video_pays_140()
    {
        using var world = new MenuWorld(ReturningPlayer(MenuWorld.Now - 600));
        // Checked again as at this entry, at a rate of 7.
        world.Um.baseValues[2] = 7f;
        // Building the world has already moved the log-off time and spent the check; both must be
        // put back or the second calculation finds nothing to offer.
        PlayerPrefs.SetString("LogOffTime", (MenuWorld.Now - 600).ToString(System.Globalization.CultureInfo.InvariantCulture));
        GlobalValues.receivedOffline = false;
        world.Gm.CalculateOfflineEarnings();
        Assert.Equal(70, world.Gm.offlineEarnings);

        world.Gm.GetOfflineBonus(2);
        world.Press("OfflineClaimButton");

        // 500 + 10 * 7 * 2 = 640, so the offer made when the world was built is not paid on top of
        // the recalculated one.
        Assert.Equal(640, world.Gm.totalEnergy);
    }

    // The offer moves the log-off time to now: an offer never claimed must still be paid, once, with its bonus.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_offer_left_open_at_quit_is_paid_once(bool watchedVideo)
    {
        using var world = new MenuWorld(ReturningPlayer(MenuWorld.Now - 600));
        Assert.True(world.OfflineScreen.activeSelf);
        int offered = world.Gm.offlineEarnings;
        Assert.True(offered > 0);
        if (watchedVideo)
        {
            world.Host.Step(180);
            world.Gm.GetOfflineBonus(3);
        }

        // Quits without pressing the claim button, so the payment has to come from the shutdown
        // path and include a bonus already taken.
        world.Host.Runtime.Quit(TimeSpan.Zero);

        Assert.Equal(500 + (watchedVideo ? 3 : 1) * offered, PlayerPrefs.GetInt("Energy"));
        // A key left behind would be paid a second time at the next menu entry.
        Assert.False(PlayerPrefs.HasKey(UnclaimedOffline.Key));
    }

    [Fact]
    public void An_offer_a_killed_run_left_open_is_paid_at_the_next_menu_entry_and_a_claim_leaves_none()
    {
        // As a run killed with the offer up left the store: the log-off time already moved on, the offer kept.
        using (var world = new MenuWorld(() =>
        {
            // No time has passed since the log-off, so there are no fresh earnings and the rise
            // from 500 to 740 is the kept 240 alone.
            ReturningPlayer(MenuWorld.Now)();
            PlayerPrefs.SetInt(UnclaimedOffline.Key, 240);
        }))
        {
            Assert.Equal(740, world.Gm.totalEnergy);
            Assert.Equal(740, PlayerPrefs.GetInt("Energy"));
            Assert.False(PlayerPrefs.HasKey(UnclaimedOffline.Key));
        }

        using var claimed = new MenuWorld(ReturningPlayer(MenuWorld.Now - 600));
        claimed.Host.Step(180);
        claimed.Press("OfflineClaimButton");
        Assert.False(PlayerPrefs.HasKey(UnclaimedOffline.Key));
        int paid = PlayerPrefs.GetInt("Energy");
        // Quitting pays whatever offer is still open; after a claim there is none, and the stored
        // energy must not move.
        claimed.Host.Runtime.Quit(TimeSpan.Zero);
        Assert.Equal(paid, PlayerPrefs.GetInt("Energy"));
    }
}
