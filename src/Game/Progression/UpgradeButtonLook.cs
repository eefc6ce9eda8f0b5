using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Presentation;

namespace Skyhaul.Game.Progression;

/// <summary>
/// Makes an upgrade's card look out of reach while its price is above the balance: a grey price pill, a red price
/// and a dimmed card. The balance is the one on screen, so a card lights up only once a counting balance has reached
/// its price; the purchase itself goes by the true balance. The button stays pressable, so a press on it still plays
/// the refusal sound.
/// </summary>
public sealed class UpgradeButtonLook : Behaviour
{
    public int index;
    public Image? card;
    public Image? pricePill;
    public Text? priceText;

    /// <summary>The balance the player sees; without it the true balance is used.</summary>
    public BalanceRollUp? balance;
    public Sprite? affordablePill;
    public Sprite? shortPill;
    public Color priceColour = Color.white;
    public Color shortPriceColour = Color.FromHex(0xFF8A7A);
    public Color shortCardTint = new(0.62f, 0.66f, 0.75f, 1f);

    /// <summary>Whether the balance on screen covers the price, as last drawn.</summary>
    public bool Affordable { get; private set; } = true;

    protected override void Update()
    {
        if (UpgradeManager.um is not { } um || GameManager.gm is not { } gm || index >= um.upgradePrices.Length)
        {
            return;
        }

        Affordable = um.upgradePrices[index] <= (balance?.Shown ?? gm.totalEnergy);
        if (card is not null)
        {
            card.color = Affordable ? Color.white : shortCardTint;
        }

        if (pricePill is not null)
        {
            pricePill.sprite = Affordable ? affordablePill : shortPill;
        }

        if (priceText is not null)
        {
            priceText.color = Affordable ? priceColour : shortPriceColour;
        }
    }
}
