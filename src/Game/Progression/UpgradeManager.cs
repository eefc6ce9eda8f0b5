using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Storage;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Round;

namespace Skyhaul.Game.Progression;

/// <summary>
/// The three upgrades bought in the menu ("Cargo", "Shrink", "Offline"): their stored levels, their values (growing
/// by a fixed increment per level), their prices (growing by a factor per level), their displays and their sale.
/// The registered instance stays readable after the menu has gone, so a round reads the values last loaded.
/// </summary>
public sealed class UpgradeManager : Behaviour
{
    public const int UpgradeCount = 3;

    /// <summary>Far beyond any level a balance can pay for; a stored level above it is logged.</summary>
    public const int MaxSensibleLevel = 1_000_000;

    /// <summary>What a price card shows once the price has no end: the level is at its end.</summary>
    public const string MaxLevelText = "MAX";

    private static UpgradeManager? s_um;

    public Dictionary<string, int> indexDict = new();
    public Text[] valueTexts = [];
    public Text[] priceTexts = [];
    public string[] textEnd = [];
    public string[] upgradeName = [];
    public int[] upgradeIncrements = [];
    public int[] basePrices = [];
    public int[] upgradeLevels = new int[UpgradeCount];
    public double[] upgradePrices = new double[UpgradeCount];
    public float[] upgradePriceIncrement = [];
    public float[] baseValues = [];
    public string[] buttonSounds = [];
    public string cancelSound = "";
    public Action? UpdateValues;

    static UpgradeManager() => EngineRuntime.RegisterStaticReset(static () => s_um = null);

    public static UpgradeManager? um => s_um;

    protected override void Awake()
    {
        if (s_um is null || s_um.IsDestroyed)
        {
            s_um = this;
        }
        else
        {
            GameObject.Destroy(gameObject);
        }

        upgradeLevels = new int[UpgradeCount];
        upgradePrices = new double[UpgradeCount];
        indexDict = new Dictionary<string, int>();
        LoadLevels();
        ShowValues();
        SetPrices();
    }

    private void LoadLevels()
    {
        for (int i = 0; i < UpgradeCount; i++)
        {
            string key = upgradeName[i];
            upgradeLevels[i] = PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key) : 1;
            if (upgradeLevels[i] is < 1 or > MaxSensibleLevel)
            {
                // Levels start at 1 and grow by one a purchase; no balance pays for this many.
                Debug.LogError($"UpgradeManager: the stored level of {key} is {upgradeLevels[i]}, outside 1 to {MaxSensibleLevel}: a damaged or edited save. It is used as it is.");
            }

            indexDict[key] = i;
            RoundFigures.Set(RoundFigures.LevelKey(key), upgradeLevels[i]);
        }
    }

    /// <summary>baseValue + (level − 1) × increment, rounded up; level 1 gives the base value truncated.</summary>
    public int GetValue(string key)
    {
        if (!indexDict.TryGetValue(key, out int i))
        {
            throw new ArgumentException($"There is no upgrade named \"{key}\".", nameof(key));
        }

        return ValueAt(baseValues[i], upgradeIncrements[i], upgradeLevels[i]);
    }

    /// <summary>An upgrade's value at <paramref name="level"/>: the base, plus the increment once per level above 1.</summary>
    public static int ValueAt(float baseValue, int increment, int level)
    {
        float v = baseValue;
        if (level == 1)
        {
            return (int)v;
        }

        float step = increment;
        for (int n = 1; n < level; n++)
        {
            float next = v + step;
            if (next == v || float.IsNaN(v))
            {
                // Every later addition gives the same: a huge stored level costs no time.
                break;
            }

            v = next;
        }

        return (int)MathF.Ceiling(v);
    }

    /// <summary>round(basePrice × factor^(level − 1)), by repeated single-precision products, halves to even.</summary>
    public static double Price(int basePrice, float factor, int level)
    {
        float p = basePrice;
        for (int n = 1; n < level; n++)
        {
            float next = p * factor;
            if (next == p || float.IsNaN(p))
            {
                // Every later product gives the same (an infinite price stays infinite).
                break;
            }

            p = next;
        }

        return Math.Round((double)p, MidpointRounding.ToEven);
    }

    private void SetPrices()
    {
        for (int i = 0; i < UpgradeCount; i++)
        {
            double p = Price(basePrices[i], upgradePriceIncrement[i], upgradeLevels[i]);
            upgradePrices[i] = p;
            if (i < priceTexts.Length && priceTexts[i] is { IsDestroyed: false } text)
            {
                text.text = double.IsInfinity(p) ? MaxLevelText : TextConverter.NumToText(Math.Abs(p), 3);
            }
        }
    }

    private void ShowValues()
    {
        for (int i = 0; i < UpgradeCount; i++)
        {
            if (i < valueTexts.Length && valueTexts[i] is { IsDestroyed: false } text)
            {
                text.text = TextConverter.NumToText((float)GetValue(upgradeName[i]), 3) + (i < textEnd.Length ? textEnd[i] : "");
            }
        }
    }

    /// <summary>Buys one level of the upgrade at <paramref name="index"/>; a price above the balance is refused.</summary>
    public void UpgradeValue(int index)
    {
        double price = upgradePrices[index];
        GameManager? gm = GameManager.gm;
        // Written as "not affordable" so that a price that is not a number is refused too, instead of raising the
        // level while the balance change that should pay for it is ignored.
        // A level at the top of the int range has no next one to store.
        if (gm is null || !(price <= gm.totalEnergy) || upgradeLevels[index] == int.MaxValue)
        {
            SoundManager.sm?.PlaySound(cancelSound);
            return;
        }

        SoundManager.sm?.PlayRandomSound(buttonSounds);
        // The level and the balance change in the same frame, so the store writes both or neither.
        upgradeLevels[index]++;
        PlayerPrefs.SetInt(upgradeName[index], upgradeLevels[index]);
        gm.ChangeTotalEnergy(-price);
        RoundFigures.Set(RoundFigures.LevelKey(upgradeName[index]), upgradeLevels[index]);
        RoundFigures.CountPurchase();
        ShowValues();
        SetPrices();
        UpdateValues?.Invoke();
    }
}
