using System.Collections;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.Storage;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Round;

namespace Skyhaul.Game.Progression;

/// <summary>
/// The one component that lives for the whole run: the energy balance and its display, the first-run flag, the
/// storage size and shrink level a round starts with, the timed start of a round and every scene change.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    private const string EnergyKey = "Energy";
    private const string FirstTimeKey = "FirstTime";

    private static GameManager? s_gm;

    public int startEnergy;
    public int offlineEarnings;
    public int totalEnergy;
    public int gameScene = SkyhaulGame.RoundScene;
    public Text? energyText;
    public int storageCount;
    public int shrinkUpgradeLevel;
    public int shrinkIndex;
    public int[] shrinkLevels = [];
    public float timerSetToStart;
    public float timerSetToCountOffline;
    public float delayToOnboarding = 2.0f;
    public float timerToStartGame;
    public float timerToCountOffline;
    public TextCounter? offlineCounter;
    public GameObject? offlineEarningsScreen;
    public GameObject? offlineAdButton;
    public Action? preGameStartAction;
    public bool startingGame;
    public bool firstTime;
    public string[] buttonSounds = [];

    static GameManager() => EngineRuntime.RegisterStaticReset(static () => s_gm = null);

    public static GameManager? gm => s_gm;

    protected override void Awake()
    {
        CheckRegistration();
        if (!GlobalValues.gameStarted && SceneManager.activeBuildIndex != SkyhaulGame.BootScene)
        {
            SceneManager.LoadScene(SkyhaulGame.BootScene);
            return;
        }

        GameObject.DontDestroyOnLoad(gameObject);
        GlobalValues.gameStarted = true;
    }

    private void CheckRegistration()
    {
        if (s_gm is null || s_gm.IsDestroyed)
        {
            s_gm = this;
            GameObject.DontDestroyOnLoad(gameObject);
        }
        else if (s_gm != this)
        {
            GameObject.Destroy(gameObject);
        }
    }

    /// <summary>Changes to the scene with that build index; a round takes its storage and shrink level first.</summary>
    public void ChangeScene(int index)
    {
        if (index == SkyhaulGame.RoundScene)
        {
            if (UpgradeManager.um is { } um)
            {
                storageCount = um.GetValue("Cargo");
            }

            SetShrinkIndex();
            if (firstTime)
            {
                StartCoroutine(OnboardingDelay());
            }
        }

        StartCoroutine(SceneChange(index));
    }

    private IEnumerator SceneChange(int index)
    {
        // The last loaded scene cannot be unloaded on its own; the single-mode load replaces it. Without an unload
        // the load goes on a frame later all the same, but is asked for now: the window then knows that this frame
        // and the next only wait for it, and leaves them undrawn.
        if (SceneManager.sceneCount > 1)
        {
            yield return SceneManager.UnloadSceneAsync(SceneManager.activeBuildIndex);
            yield return SceneManager.LoadSceneAsync(index, LoadSceneMode.Single);
        }
        else
        {
            yield return SceneManager.LoadSceneAsync(index, LoadSceneMode.Single, laterFrames: 1);
        }

        if (index == SkyhaulGame.MenuScene)
        {
            OnLoadMenu();
        }
    }

    private IEnumerator OnboardingDelay()
    {
        yield return new WaitForSeconds(delayToOnboarding);
        MainGameManager.mgm?.ShowOnboarding();
    }

    /// <summary>Runs after each completed load of the menu: reads the stored state and shows the balance.</summary>
    public void OnLoadMenu()
    {
        CheckRegistration();
        RoundFigures.CountMenuEntry();
        int storedFirstTime = PlayerPrefs.GetInt(FirstTimeKey);
        if (offlineEarningsScreen is null || offlineEarningsScreen.IsDestroyed)
        {
            offlineEarningsScreen = GameObject.Find("OfflineEarningsScreen");
        }

        if (offlineEarningsScreen is not null)
        {
            offlineEarningsScreen.SetActive(false);
            if (offlineEarningsScreen.GetComponent<CanvasGroup>() is { } group)
            {
                group.alpha = 1f;
            }
        }

        if (storedFirstTime != 0)
        {
            totalEnergy = ReadStoredEnergy();
            UnpaidRound.PayLeftover(this);
            UnclaimedOffline.PayLeftover(this);
            energyText = GameObject.Find("EnergyDisplay")?.GetComponent<Text>();
            ShowEnergy();
            RoundFigures.Set(RoundFigures.Energy, totalEnergy);
            CalculateOfflineEarnings();
            return;
        }

        // Energy earned in an earlier run that ended before the onboarding was closed is the player's.
        totalEnergy = ReadStoredEnergy();
        if (totalEnergy < startEnergy)
        {
            ChangeTotalEnergy(startEnergy);
        }
        else
        {
            // The grant came earlier (its first round ended before the onboarding came up); the fresh menu's display
            // would otherwise stay empty.
            energyText = GameObject.Find("EnergyDisplay")?.GetComponent<Text>();
            ShowEnergy();
            RoundFigures.Set(RoundFigures.Energy, totalEnergy);
        }

        UnpaidRound.PayLeftover(this);
        firstTime = true;
        // A first run offers no offline earnings, so there is no absence for its saves to keep.
        _logOffTimeRead = true;
    }

    // A damaged or hand-edited save must not hold a debt that swallows every later payout.
    private static int ReadStoredEnergy()
    {
        int stored = PlayerPrefs.GetInt(EnergyKey);
        if (stored >= 0)
        {
            return stored;
        }

        Debug.LogError($"GameManager: the stored energy {stored} is negative; it is read as 0.");
        return 0;
    }

    /// <summary>Adds a signed amount (truncated) to the balance and stores it; a change below zero is ignored.</summary>
    public void ChangeTotalEnergy(double energyToAdd)
    {
        // A non-finite amount would turn the stored balance into garbage.
        if (!double.IsFinite(energyToAdd) || totalEnergy + energyToAdd < 0)
        {
            return;
        }

        double sum = totalEnergy + Math.Truncate(energyToAdd);
        totalEnergy = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        if ((energyText is null || energyText.IsDestroyed) && SceneManager.activeBuildIndex == SkyhaulGame.MenuScene)
        {
            energyText = GameObject.Find("EnergyDisplay")?.GetComponent<Text>();
        }

        ShowEnergy();
        if (totalEnergy < 0)
        {
            totalEnergy = 0;
        }

        PlayerPrefs.SetInt(EnergyKey, totalEnergy);
        RoundFigures.Set(RoundFigures.Energy, totalEnergy);
    }

    private void ShowEnergy()
    {
        if (energyText is { IsDestroyed: false })
        {
            energyText.text = TextConverter.NumToText((float)totalEnergy, 3);
        }
    }

    /// <summary>Reads the "Shrink" value and returns the last shrink index whose threshold it reaches.</summary>
    public int SetShrinkIndex()
    {
        if (UpgradeManager.um is { } um)
        {
            shrinkUpgradeLevel = um.GetValue("Shrink");
        }

        for (int i = 0; i < shrinkLevels.Length; i++)
        {
            if (shrinkUpgradeLevel >= shrinkLevels[i])
            {
                shrinkIndex = i;
            }

            Debug.Log(shrinkIndex);
        }

        return shrinkIndex;
    }

    /// <summary>Requests the timed start of a round from the menu's start button.</summary>
    public void StartGame(Button startButton)
    {
        if (startingGame)
        {
            return;
        }

        startButton.interactable = false;
        startingGame = true;
        timerToStartGame = timerSetToStart;
        preGameStartAction?.Invoke();
    }

    protected override void Update()
    {
        if (startingGame)
        {
            if (timerToStartGame > 0)
            {
                timerToStartGame -= Time.deltaTime;
            }
            else
            {
                startingGame = false;
                ChangeScene(gameScene);
            }
        }

        CountDownLogOffSave();
    }
}
