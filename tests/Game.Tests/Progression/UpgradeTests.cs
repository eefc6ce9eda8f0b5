/*
 * Checks the upgrade shop from its arithmetic up to a button press. The first tests call the price
 * and value formulas directly; the others open a MenuWorld, press a card or call UpgradeValue, and
 * compare the manager, PlayerPrefs, the sounds and the card's text. An upgrade is one index into
 * the manager's parallel arrays and one PlayerPrefs key, its name, under which its level is
 * stored.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Storage;
using Skyhaul.Game.Audio;
using Skyhaul.Game.Progression;
using Xunit;

namespace Skyhaul.Game.Tests.Progression;

public sealed class UpgradeTests
{
    /// <summary>
    /// The base is multiplied by the factor level - 1 times and rounded only at the end: 10 gives
    /// 12.5, shown as 12, then 15.625, shown as 16. Rounding at each step would give 15 there.
    /// Level 0 costs the base price. At the top level a factor above 1 ends in infinity, 1 keeps
    /// 250, and 0.5 dies down to 0.
    /// </summary>
    [Theory]
    [InlineData(10, 1.25f, 1, 10)]
    [InlineData(10, 1.25f, 2, 12)]
    [InlineData(10, 1.25f, 3, 16)]
    [InlineData(100, 1.35f, 24, 99_466)]
    [InlineData(100, 1.45f, 28, 2_274_764)]
    [InlineData(100, 1.5f, 0, 100)]
    [InlineData(250, 1.42f, int.MaxValue, double.PositiveInfinity)]
    [InlineData(250, 1f, int.MaxValue, 250)]
    [InlineData(250, 0.5f, int.MaxValue, 0)]
    public void Prices_are_repeated_single_precision_products_rounded_half_to_even(int basePrice, float factor, int level, double price)
    {
        Assert.Equal(price, UpgradeManager.Price(basePrice, factor, level));
    }

    /// <summary>
    /// Level 5 is 3 + 4 * 2 = 11. A base of 2.5 gives 2 at level one, but 3.5 rounds up to 4 at
    /// level two, and level 0 rounds the bare base up to 3. Adding 1 over and over in single
    /// precision sticks at 16,777,216, where the next whole number no longer fits a float.
    /// </summary>
    [Theory]
    [InlineData(3f, 2, 1, 3)]
    [InlineData(3f, 2, 2, 5)]
    [InlineData(3f, 2, 5, 11)]
    [InlineData(2.5f, 1, 1, 2)]
    [InlineData(2.5f, 1, 2, 4)]
    [InlineData(2.5f, 1, 0, 3)]
    [InlineData(5f, 1, int.MaxValue, 16_777_216)]
    [InlineData(10f, 0, int.MaxValue, 10)]
    public void Values_add_the_increment_per_level_and_round_up_except_at_level_one(float baseValue, int increment, int level, int value)
    {
        using var game = new TestGame();
        // The manager learns the level from the store, so it is written before the manager is
        // created.
        PlayerPrefs.SetInt("Offline", level);
        UpgradeManager um = TestGame.Create("UpgradeManager", go =>
        {
            UpgradeManager u = go.AddComponent<UpgradeManager>();
            // The arrays are matched by position; the tested upgrade is third in each, and the
            // others are filled only to keep the lengths equal.
            u.upgradeName = ["Cargo", "Shrink", "Offline"];
            u.baseValues = [1f, 1f, baseValue];
            u.upgradeIncrements = [1, 1, increment];
            u.basePrices = [1, 1, 1];
            u.upgradePriceIncrement = [1f, 1f, 1f];
        }).GetComponent<UpgradeManager>()!;

        Assert.Equal(value, um.GetValue("Offline"));
    }

    [Fact]
    public void A_fresh_menu_shows_every_upgrade_at_level_one_with_its_base_value_and_price()
    {
        using var world = new MenuWorld();
        UpgradeManager um = world.Um;
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1, um.upgradeLevels[i]);
            Assert.Equal(um.basePrices[i], um.upgradePrices[i]);
            Assert.Equal(um.basePrices[i].ToString(), MenuWorld.TextOf(um.upgradeName[i] + "PriceText"));
            // The cast drops the fraction, in line with level one being the level that does not
            // round up.
            Assert.Equal((int)um.baseValues[i] + um.textEnd[i], MenuWorld.TextOf(um.upgradeName[i] + "Value"));
        }
    }

    /// <summary>
    /// A balance equal to the price is enough and leaves 0; one unit short is refused.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(25, true)]
    public void A_press_buys_a_level_when_the_balance_covers_the_price(int spare, bool bought)
    {
        using var world = new MenuWorld();
        UpgradeManager um = world.Um;
        int price = (int)um.upgradePrices[0];
        world.Gm.totalEnergy = price + spare;
        int sounds = world.Game.Audio.History.Count;
        int purchases = 0;
        um.UpdateValues += () => purchases++;

        world.Press("Cargo");

        // Single also demands that the press makes exactly one new sound.
        string played = world.Game.Audio.History.Skip(sounds).Single().clip.name;
        if (!bought)
        {
            Assert.Equal(SoundKeys.Refuse, played);
            Assert.Equal(1, um.upgradeLevels[0]);
            Assert.Equal(price + spare, world.Gm.totalEnergy);
            // A refusal writes nothing, not even the level the player already has.
            Assert.False(PlayerPrefs.HasKey("Cargo"));
            Assert.Equal(0, purchases);
            Assert.False(GameObject.Find("Cargo")!.GetComponent<UpgradeButtonLook>()!.Affordable);
            return;
        }

        Assert.Equal(SoundKeys.Purchase, played);
        Assert.Equal(2, um.upgradeLevels[0]);
        Assert.Equal(2, PlayerPrefs.GetInt("Cargo"));
        Assert.Equal(spare, world.Gm.totalEnergy);
        // Payment and level are both in the store right after the press, without waiting for a
        // later save.
        Assert.Equal(spare, PlayerPrefs.GetInt("Energy"));
        Assert.Equal(spare.ToString(), MenuWorld.TextOf("EnergyDisplay"));
        // The card's price counts to the new one; once the count has run it shows it.
        world.Host.Step(60);
        Assert.Equal(1, purchases);
        double next = UpgradeManager.Price(um.basePrices[0], um.upgradePriceIncrement[0], 2);
        Assert.Equal(next, um.upgradePrices[0]);
        Assert.Equal(next.ToString(), MenuWorld.TextOf("CargoPriceText"));
        Assert.Equal(um.GetValue("Cargo") + um.textEnd[0], MenuWorld.TextOf("CargoValue"));
        Assert.Equal((int)um.baseValues[0] + um.upgradeIncrements[0], um.GetValue("Cargo"));
    }

    /// <summary>
    /// Comparisons with NaN are false, so a test for a price above the balance would let the
    /// purchase through. The method is called directly, without going through the card's button.
    /// </summary>
    [Fact]
    public void A_price_that_is_not_a_number_is_refused_rather_than_given_away()
    {
        using var world = new MenuWorld();
        world.Um.upgradePrices[1] = double.NaN;
        world.Gm.totalEnergy = 1000;

        world.Um.UpgradeValue(1);

        Assert.Equal(1, world.Um.upgradeLevels[1]);
        Assert.Equal(1000, world.Gm.totalEnergy);
    }

    [Fact]
    public void Bought_levels_survive_a_new_menu_and_large_prices_use_the_short_form()
    {
        using var world = new MenuWorld(() => PlayerPrefs.SetInt("Shrink", 8));
        UpgradeManager um = world.Um;
        Assert.Equal(8, um.upgradeLevels[1]);
        Assert.EndsWith("K", MenuWorld.TextOf("ShrinkPriceText"));
        Assert.Equal(TextConverter.NumToText(um.upgradePrices[1], 3), MenuWorld.TextOf("ShrinkPriceText"));

        world.PlayRoundAndReturn();
        Assert.Equal(8, UpgradeManager.um!.upgradeLevels[1]);
        // The return builds a new manager, so the level 8 it shows was loaded again and not
        // carried over in the old object.
        Assert.NotSame(um, UpgradeManager.um);
    }

    /// <summary>
    /// The accepted range is 1 to 1,000,000 with both ends included. A level outside it is reported
    /// but still used as stored, not clamped.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-5, true)]
    [InlineData(int.MinValue, true)]
    [InlineData(1_000_001, true)]
    [InlineData(int.MaxValue, true)]
    [InlineData(1, false)]
    [InlineData(1_000_000, false)]
    public void A_stored_level_outside_the_sensible_range_is_logged(int level, bool logged)
    {
        using var world = new MenuWorld(() => PlayerPrefs.SetInt("Offline", level));

        Assert.Equal(level, world.Um.upgradeLevels[2]);
        Assert.Equal(logged, world.Game.Logs.Errors.Any(e => e.Contains("Offline", StringComparison.Ordinal) && e.Contains(level.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)));
    }

    [Fact]
    public void A_level_whose_price_has_no_end_says_so_and_cannot_be_bought()
    {
        using var world = new MenuWorld(() => PlayerPrefs.SetInt("Cargo", int.MaxValue));
        UpgradeManager um = world.Um;
        // The largest balance an int can hold still does not cover an infinite price.
        world.Gm.totalEnergy = int.MaxValue;

        Assert.Equal(double.PositiveInfinity, um.upgradePrices[0]);
        Assert.Equal(UpgradeManager.MaxLevelText, MenuWorld.TextOf("CargoPriceText"));
        world.Press("Cargo");

        Assert.Equal(int.MaxValue, um.upgradeLevels[0]);
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("Cargo"));
        Assert.Equal(int.MaxValue, world.Gm.totalEnergy);
        Assert.False(GameObject.Find("Cargo")!.GetComponent<UpgradeButtonLook>()!.Affordable);

        // Even at a price that stopped growing, the top of the int range has no next level.
        um.upgradePrices[0] = 250;
        um.UpgradeValue(0);
        Assert.Equal(int.MaxValue, um.upgradeLevels[0]);
        Assert.Equal(int.MaxValue, world.Gm.totalEnergy);
    }
}
