using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;

namespace Skyhaul.Game.Scenes;

// The three upgrade cards: each card is the button that buys a level, showing its icon, name, value and price.
public static partial class MenuScene
{
    private static readonly (string key, string title, Func<Sprite> icon)[] s_cards =
    [
        ("Cargo", "Cargo", static () => GameArt.IconCargo),
        ("Shrink", "Shrink", static () => GameArt.IconShrink),
        ("Offline", "Offline", static () => GameArt.IconOffline),
    ];

    private static GameObject BuildUpgradeCards(GameObject canvas, UpgradeManager um, BalanceRollUp shownBalance)
    {
        GameObject row = RoundUi.Node(canvas, "UpgradeCards", new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(690, 300));
        var values = new Text[UpgradeManager.UpgradeCount];
        var prices = new Text[UpgradeManager.UpgradeCount];
        for (int i = 0; i < UpgradeManager.UpgradeCount; i++)
        {
            (string key, string title, Func<Sprite> icon) = s_cards[i];
            GameObject card = RoundUi.Node(row, key, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 230, 0), new Vector2(218, 296));
            Image cardImage = RoundUi.Panel(card, GameArt.Card, Color.white, blocksPresses: true);
            int index = i;
            Button button = card.AddComponent<Button>();
            // The feedback looks before the purchase, so it knows the numbers the purchase started from.
            UpgradeCardFeedback feedback = card.AddComponent<UpgradeCardFeedback>();
            button.onClick += feedback.BeforePurchase;
            button.onClick += () => um.UpgradeValue(index);

            RoundUi.Label(card, key + "Title", title, Top, new Vector2(0, -34), new Vector2(200, 48), 38, RoundUi.Gold).wrap = false;
            GameObject iconNode = RoundUi.Node(card, key + "Icon", Top, new Vector2(0, -100), new Vector2(84, 84));
            RoundUi.Panel(iconNode, icon(), Color.white);
            values[i] = RoundUi.Label(card, key + "Value", "", Middle, new Vector2(0, -14), new Vector2(206, 46), 34, RoundUi.Ink);
            values[i].wrap = false;
            values[i].minFontSize = 22;
            // What the next level gives, between the value and the price.
            Text hintText = RoundUi.Label(card, key + "Next", "", Middle, new Vector2(0, -52), new Vector2(206, 34), 23, RoundUi.Gold);
            hintText.wrap = false;
            hintText.minFontSize = 16;
            UpgradeCardHint hint = card.AddComponent<UpgradeCardHint>();
            hint.index = i;
            hint.text = hintText;

            GameObject pill = RoundUi.Node(card, key + "Price", new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(196, 72));
            Image pillImage = RoundUi.Panel(pill, GameArt.Button, Color.white);
            GameObject bolt = RoundUi.Node(pill, key + "PriceIcon", new Vector2(0f, 0.5f), new Vector2(32, 2), new Vector2(42, 42));
            RoundUi.Panel(bolt, GameArt.EnergyIcon, Color.white);
            // Right of the bolt and clear of the pill's rounded end; the longest short forms ("999.999K") are drawn
            // a little smaller to stay inside.
            prices[i] = RoundUi.Label(pill, key + "PriceText", "", new Vector2(0f, 0.5f), new Vector2(119, 2), new Vector2(126, 60), 29, RoundUi.Ink);
            prices[i].wrap = false;
            prices[i].minFontSize = 20;

            // Why a press was refused, for a moment in the place of the value and the next level's line, clear of the
            // icon above and the price below (two lines of its size fit); a long amount breaks onto a second line.
            Text reason = RoundUi.Label(card, key + "Refusal", "", Middle, new Vector2(0, -30), new Vector2(206, 68), 28, Color.FromHex(0xFF8A7A));
            reason.minFontSize = 18;
            reason.shadow = true;
            feedback.index = i;
            feedback.card = card.GetComponent<RectTransform>();
            feedback.pricePill = pill.GetComponent<RectTransform>();
            feedback.valueText = values[i];
            feedback.hintText = hintText;
            feedback.priceText = prices[i];
            feedback.reasonText = reason;

            UpgradeButtonLook look = card.AddComponent<UpgradeButtonLook>();
            look.index = i;
            look.card = cardImage;
            look.pricePill = pillImage;
            look.priceText = prices[i];
            look.balance = shownBalance;
            look.affordablePill = GameArt.Button;
            look.shortPill = GameArt.ButtonDisabled;
        }

        um.valueTexts = values;
        um.priceTexts = prices;
        um.gameObject.SetActive(true);
        return row;
    }
}
