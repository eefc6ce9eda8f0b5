/*
 * Checks that the menu's balance display may lag behind the true balance but always ends on it.
 * Each test sets up a MenuWorld with a stored balance, changes it through the game state or a
 * press, and reads the shown text frame by frame. The cards light up by the shown number while
 * purchases go by the true one, so the tests compare the two at the same moment. The last test
 * covers the feedback on a card itself when a purchase is refused or goes through.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Storage;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;
using Xunit;

namespace Skyhaul.Game.Tests.Progression;

public sealed class MenuFanfareTests
{
    /// <summary>
    /// A player past the first run, with the given balance in the store before the game state reads
    /// it.
    /// </summary>
    private static MenuWorld Returning(int energy) => new(() =>
    {
        PlayerPrefs.SetInt("FirstTime", 1);
        PlayerPrefs.SetInt("Energy", energy);
    });

    /// <summary>
    /// Runs the given number of frames and returns the balance shown after each, as a number.
    /// </summary>
    private static List<long> Watch(MenuWorld world, int frames)
    {
        var seen = new List<long>();
        for (int i = 0; i < frames; i++)
        {
            world.Host.Step();
            string t = MenuWorld.TextOf("EnergyCount");
            // Large amounts are shown in thousands, so "2.700K" is read as 2.7 * 1000 = 2700; text
            // without the K is read as it stands.
            seen.Add(t.EndsWith('K') ? (long)(double.Parse(t[..^1], System.Globalization.CultureInfo.CurrentCulture) * 1000) : long.Parse(t, System.Globalization.CultureInfo.CurrentCulture));
        }

        return seen;
    }

    [Fact]
    public void Energy_coming_in_waits_for_its_bolts_then_counts_up_and_a_purchase_counts_down_to_the_true_balance()
    {
        using var world = Returning(300);
        world.Host.Step(5);
        EnergyFlight flight = GameObject.FindObjectOfType<EnergyFlight>()!;

        world.Game.StepWith(() => world.Gm.ChangeTotalEnergy(2400));
        List<long> up = Watch(world, 120);

        // It shows the old balance while the bolts fly, never goes backwards, passes through numbers in between
        // and ends on the true balance.
        Assert.Equal(300, up[(int)(flight.FirstArrivalSeconds * 60) - 3]);
        // Zipping the list with itself shifted by one pairs each frame with the next, so a single
        // step back fails the test.
        Assert.True(up.Zip(up.Skip(1)).All(static p => p.Second >= p.First));
        Assert.Contains(up, static v => v > 300 && v < 2700);
        Assert.Equal(2700, up[^1]);
        Assert.Equal("2.700K", MenuWorld.TextOf("EnergyCount"));

        world.Game.StepWith(() => world.Gm.ChangeTotalEnergy(-700));
        List<long> down = Watch(world, 60);
        Assert.True(down.Zip(down.Skip(1)).All(static p => p.Second <= p.First));
        // At least one value strictly between the two balances proves that the number counted down
        // and did not jump.
        Assert.Contains(down, static v => v > 2000 && v < 2700);
        Assert.Equal("2.000K", MenuWorld.TextOf("EnergyCount"));
    }

    [Fact]
    public void After_a_claim_the_cards_light_up_as_the_counting_balance_reaches_their_prices_but_a_press_goes_by_the_true_one()
    {
        // 100 energy and ten minutes away at 20 a minute: 300 covers Cargo (250) and Offline (300), not Shrink (400).
        using var world = new MenuWorld(() =>
        {
            PlayerPrefs.SetInt("FirstTime", 1);
            PlayerPrefs.SetInt("Energy", 100);
            PlayerPrefs.SetString("LogOffTime", (MenuWorld.Now - 600).ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        world.Host.Step(180);
        UpgradeManager um = world.Um;
        // Kept in the order of upgradeName, so that one index serves the look, the name and the
        // price.
        UpgradeButtonLook[] looks = [.. um.upgradeName.Select(static n => GameObject.Find(n)!.GetComponent<UpgradeButtonLook>()!)];
        Assert.All(looks, static l => Assert.False(l.Affordable));

        world.Press("OfflineClaimButton");
        Assert.Equal(300, world.Gm.totalEnergy);
        int cargo = Array.IndexOf(um.upgradeName, "Cargo");
        bool boughtWhileShownShort = false;
        for (int frame = 0; frame < 120; frame++)
        {
            long shown = long.Parse(MenuWorld.TextOf("EnergyCount"), System.Globalization.CultureInfo.CurrentCulture);
            for (int i = 0; i < looks.Length; i++)
            {
                // The comparison binds tighter than the equality, so this reads: affordable
                // exactly when the price is at most the number shown.
                Assert.True(looks[i].Affordable == um.upgradePrices[i] <= shown, $"{um.upgradeName[i]} at {um.upgradePrices[i]} with {shown} shown, frame {frame}");
            }

            // Once the cover over the cards has gone, a press on the still dim Cargo card buys it, once.
            if (!boughtWhileShownShort && shown < um.upgradePrices[cargo] && GameObject.Find("PressShield") is null)
            {
                world.Press("Cargo");
                // The first press takes 250 of the 300, and the 50 left cannot pay for a second,
                // so the level goes from 1 to 2 only.
                world.Press("Cargo");
                boughtWhileShownShort = true;
                Assert.Equal(2, um.upgradeLevels[cargo]);
                Assert.Equal(50, world.Gm.totalEnergy);
                // The presses have already run their own frames, so the loop goes back to read the
                // new number before it steps again.
                continue;
            }

            world.Host.Step();
        }

        // Without this the test would pass even if the purchase above had never been tried.
        Assert.True(boughtWhileShownShort, "the count never stood below the price once presses were taken again");
        Assert.Equal("50", MenuWorld.TextOf("EnergyCount"));
        Assert.All(looks, static l => Assert.False(l.Affordable));
    }

    [Fact]
    public void A_rounds_pay_counts_into_the_balance_when_the_menu_comes_back()
    {
        using var world = Returning(300);
        world.Host.Step(5);

        world.Gm.ChangeScene(SkyhaulGame.RoundScene);
        world.Host.Step(4);
        // Paid while the round scene is up and no menu exists to show it: 300 + 1000 = 1300.
        world.Gm.ChangeTotalEnergy(1000);
        world.Gm.ChangeScene(SkyhaulGame.MenuScene);
        var seen = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            world.Host.Step();
            // While the menu is not there yet the object is not found, and the empty text stands
            // for that.
            seen.Add(GameObject.Find("EnergyCount")?.GetComponent<Text>()?.text ?? "");
        }

        // Never the new balance before the count, from the menu's first frame on.
        Assert.All(seen, static t => Assert.Contains(t, new[] { "", "300" }));
        world.Host.Step(120);
        Assert.Equal("1.300K", MenuWorld.TextOf("EnergyCount"));
    }

    [Fact]
    public void A_refused_purchase_shakes_the_price_and_says_how_much_is_missing_and_a_bought_one_pops_the_card()
    {
        using var world = Returning(300);
        world.Host.Step(5);
        UpgradeManager um = world.Um;
        int shrink = Array.IndexOf(um.upgradeName, "Shrink");
        var card = GameObject.Find("Shrink")!.GetComponent<UpgradeCardFeedback>()!;
        // Taken before the press, to tell the shake from the resting place and to check that the
        // pill comes back to exactly this point.
        Vector2 pillHome = card.pricePill!.anchoredPosition;
        double missing = um.upgradePrices[shrink] - 300;

        world.Press("Shrink");
        // Three frames in, the shake and the reason text are both still running; two seconds later
        // both must be over.
        world.Host.Step(3);
        Assert.True(card.reasonText!.gameObject.activeSelf);
        Assert.Equal("Need " + TextConverter.NumToText(missing, 3) + " more", card.reasonText.text);
        Assert.NotEqual(pillHome, card.pricePill.anchoredPosition);
        world.Host.Step(120);
        Assert.False(card.reasonText.gameObject.activeSelf);
        Assert.Equal(pillHome, card.pricePill.anchoredPosition);

        world.Gm.ChangeTotalEnergy(10_000);
        // Lets the count and its effects settle, so that the scale read next is the card at rest.
        world.Host.Step(120);
        Vector3 scale = card.card!.transform.localScale;
        world.Press("Shrink");
        world.Host.Step(8);
        Assert.True(card.card.transform.localScale.X > scale.X);
        Assert.False(card.reasonText.gameObject.activeSelf);
        world.Host.Step(60);
        Assert.Equal(scale, card.card.transform.localScale);
        // The purchase has raised the price, and the card must show the new one.
        Assert.Equal(TextConverter.NumToText(um.upgradePrices[shrink], 3), MenuWorld.TextOf("ShrinkPriceText"));
    }
}
