using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Progression;

/// <summary>
/// Makes an upgrade's card look out of reach while its price is above the balance: a grey price pill, a red price
/// and a dimmed card. The button stays pressable, so a press on it still plays the refusal sound.
/// </summary>
public sealed class UpgradeButtonLook : Behaviour
{
    public int index;
    public Image? card;
    public Image? pricePill;
    public Text? priceText;
    public Sprite? affordablePill;
    public Sprite? shortPill;
    public Color priceColour = Color.white;
    public Color shortPriceColour = Color.FromHex(0xFF8A7A);
    public Color shortCardTint = new(0.62f, 0.66f, 0.75f, 1f);

    /// <summary>Whether the balance covers the price, as last drawn.</summary>
    public bool Affordable { get; private set; } = true;

    protected override void Update()
    {
        if (UpgradeManager.um is not { } um || GameManager.gm is not { } gm || index >= um.upgradePrices.Length)
        {
            return;
        }

        Affordable = um.upgradePrices[index] <= gm.totalEnergy;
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
