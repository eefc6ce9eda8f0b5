using Skyhaul.Engine;

namespace Skyhaul.Game;

/// <summary>
/// The three upgrades bought in the menu ("Cargo", "Shrink", "Offline"): their stored levels and their values.
/// The registered instance stays readable after the menu has gone, so a round reads the values last loaded.
/// </summary>
public sealed class UpgradeManager : Behaviour
{
    public const int UpgradeCount = 3;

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
    }

    private void LoadLevels()
    {
        for (int i = 0; i < UpgradeCount; i++)
        {
            string key = upgradeName[i];
            upgradeLevels[i] = PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key) : 1;
            indexDict[key] = i;
        }
    }

    /// <summary>baseValue + (level − 1) × increment, rounded up; level 1 gives the base value truncated.</summary>
    public int GetValue(string key)
    {
        if (!indexDict.TryGetValue(key, out int i))
        {
            throw new ArgumentException($"There is no upgrade named \"{key}\".", nameof(key));
        }

        int level = upgradeLevels[i];
        float v = baseValues[i];
        if (level == 1)
        {
            return (int)v;
        }

        float increment = upgradeIncrements[i];
        for (int n = 1; n < level; n++)
        {
            v += increment;
        }

        return (int)MathF.Ceiling(v);
    }
}
