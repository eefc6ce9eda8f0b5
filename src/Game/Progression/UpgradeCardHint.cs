using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Progression;

/// <summary>
/// The line on an upgrade card that says what its next level gives: one slot more, items worth more (and a new set
/// of items when the next level reaches one), or more energy a minute while away. Rewritten only when a level changes.
/// </summary>
public sealed class UpgradeCardHint : Behaviour
{
    public int index;
    public Text? text;

    /// <summary>The highest shrink level index a round uses: the sprite catalogue has six levels.</summary>
    public int maxShrinkIndex = 5;

    private int _shownLevel = -1;

    protected override void Update()
    {
        if (UpgradeManager.um is not { } um || text is null || index >= um.upgradeLevels.Length)
        {
            return;
        }

        int level = um.upgradeLevels[index];
        if (level == _shownLevel)
        {
            return;
        }

        _shownLevel = level;
        text.text = Describe(um, index, GameManager.gm?.shrinkLevels ?? []);
    }

    /// <summary>What the next level of the upgrade at <paramref name="i"/> gives, in a few words.</summary>
    public string Describe(UpgradeManager um, int i, int[] shrinkLevels)
    {
        int level = um.upgradeLevels[i];
        int now = UpgradeManager.ValueAt(um.baseValues[i], um.upgradeIncrements[i], level);
        int next = UpgradeManager.ValueAt(um.baseValues[i], um.upgradeIncrements[i], level + 1);
        return um.upgradeName[i] switch
        {
            "Cargo" => $"Next: +{next - now} slot{(next - now == 1 ? "" : "s")}",
            "Shrink" => ShrinkHint(now, next, shrinkLevels),
            "Offline" => $"Next: {TextConverter.NumToText((float)next, 3)}/min away",
            _ => "",
        };
    }

    // Items are worth (shrink value + 1) × (shrink index + 1) times their base, so the card says that product.
    private string ShrinkHint(int now, int next, int[] shrinkLevels)
    {
        int indexNow = IndexFor(now, shrinkLevels), indexNext = IndexFor(next, shrinkLevels);
        long worth = ItemWorth(next, indexNext);
        return indexNext > indexNow ? $"Next: new items ×{worth}" : $"Next: items ×{worth}";
    }

    private int IndexFor(int value, int[] shrinkLevels)
    {
        int index = 0;
        for (int i = 0; i < shrinkLevels.Length; i++)
        {
            if (value >= shrinkLevels[i])
            {
                index = i;
            }
        }

        return Math.Min(index, maxShrinkIndex);
    }

    /// <summary>What items are worth against their base value at a shrink value and index.</summary>
    public static long ItemWorth(int shrinkValue, int shrinkIndex) => (long)(shrinkValue + 1) * (shrinkIndex + 1);
}
