using Skyhaul.Engine.Core;
using Skyhaul.Engine.Storage;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;
using Xunit;

namespace Skyhaul.Game.Tests.Progression;

public sealed class MenuFanfareTests
{
    private static MenuWorld Returning(int energy) => new(() =>
    {
        PlayerPrefs.SetInt("FirstTime", 1);
        PlayerPrefs.SetInt("Energy", energy);
    });

    private static List<long> Watch(MenuWorld world, int frames)
    {
        var seen = new List<long>();
        for (int i = 0; i < frames; i++)
        {
            world.Host.Step();
            string t = MenuWorld.TextOf("EnergyCount");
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
        Assert.True(up.Zip(up.Skip(1)).All(static p => p.Second >= p.First));
        Assert.Contains(up, static v => v > 300 && v < 2700);
        Assert.Equal(2700, up[^1]);
        Assert.Equal("2.700K", MenuWorld.TextOf("EnergyCount"));

        world.Game.StepWith(() => world.Gm.ChangeTotalEnergy(-700));
        List<long> down = Watch(world, 60);
        Assert.True(down.Zip(down.Skip(1)).All(static p => p.Second <= p.First));
        Assert.Contains(down, static v => v > 2000 && v < 2700);
        Assert.Equal("2.000K", MenuWorld.TextOf("EnergyCount"));
    }

    [Fact]
    public void A_rounds_pay_counts_into_the_balance_when_the_menu_comes_back()
    {
        using var world = Returning(300);
        world.Host.Step(5);

        world.Gm.ChangeScene(SkyhaulGame.RoundScene);
        world.Host.Step(4);
        world.Gm.ChangeTotalEnergy(1000);
        world.Gm.ChangeScene(SkyhaulGame.MenuScene);
        var seen = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            world.Host.Step();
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
        Vector2 pillHome = card.pricePill!.anchoredPosition;
        double missing = um.upgradePrices[shrink] - 300;

        world.Press("Shrink");
        world.Host.Step(3);
        Assert.True(card.reasonText!.gameObject.activeSelf);
        Assert.Equal("Need " + TextConverter.NumToText(missing, 3) + " more", card.reasonText.text);
        Assert.NotEqual(pillHome, card.pricePill.anchoredPosition);
        world.Host.Step(120);
        Assert.False(card.reasonText.gameObject.activeSelf);
        Assert.Equal(pillHome, card.pricePill.anchoredPosition);

        world.Gm.ChangeTotalEnergy(10_000);
        world.Host.Step(120);
        Vector3 scale = card.card!.transform.localScale;
        world.Press("Shrink");
        world.Host.Step(8);
        Assert.True(card.card.transform.localScale.X > scale.X);
        Assert.False(card.reasonText.gameObject.activeSelf);
        world.Host.Step(60);
        Assert.Equal(scale, card.card.transform.localScale);
        Assert.Equal(TextConverter.NumToText(um.upgradePrices[shrink], 3), MenuWorld.TextOf("ShrinkPriceText"));
    }
}
