/*
 * Takes a round from scene load into play, then turns each caught item into earnings and a used
 * storage slot. Awake publishes the manager or redirects to the boot scene; Start fills the pools,
 * loads the storage size and calls shrinkMultiplierCounter, which calls back into StartGame.
 * Update spawns items on a timer once the item list exists, while Player reports its catches to
 * CollectItem, which calls EndGame on full storage or an enemy. The pools must be registered
 * before anything spawns, because GetObject throws for an unknown template.
 */
using System.Collections;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.Storage;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;

namespace Skyhaul.Game.Round;

/// <summary>
/// Runs one round: sets it up from the game state, starts it, counts the storage down, ends it as a win on full
/// storage or as a loss on an enemy, applies a rewarded video's reward and pays the earnings on the way back (or at
/// quit, or at the next start, when the game stops before the collect).
/// </summary>
public sealed partial class MainGameManager : Behaviour
{
    private static MainGameManager? s_mgm;

    public Camera? cam;
    public StartSizeCounter? shrinkMultiplierCounter;
    public GameObject? valueText;
    public GameObject? itemObj;
    /// <summary>
    /// Relative weights that need not add up to 1: with 1 and 3, a draw up to 0.25 gives kind 0 and
    /// a higher one kind 1.
    /// </summary>
    public float[] itemSpawnChances = [];
    public List<GameObject>? itemsList;
    public List<GameObject>? textList;
    public Vector2 delayBetweenSpawnsMinMax = new(2f, 5f);
    public float timer;
    public (int x, int y) initialItemsNumRange = (3, 5);
    public float spawnOffset = 2f;
    public float itemSpeed;
    public Vector2 itemSpeedRange = new(-0.5f, 0.5f);
    public int shrinkLevelIndex;
    public int baseItemValue = 10;
    public Player? player;
    public Animator? preScreenAnim;
    public float delayToStart = 3f;
    public float delayToOnboarding;
    public TextCounter? endGameEarningsCounter;
    public GameObject? endScreen;
    public GameObject? winAdButton;
    public GameObject? multiplierImg;
    public GameObject? onboardingScreen;
    public string loseTextStart = "";
    public string winTextStart = "";
    public string loseTextEnd = "";
    public string winTextEnd = "";
    public string adWatchedTextStart = "";
    public string adWatchedTextEnd = "";
    public Text? storageText;
    public Text? shrinkLevelText;
    public Text? claimText;
    /// <summary>
    /// Free slots, counted down towards 0; Player.CanPullItem compares its pulls with this number,
    /// so it also limits the beam.
    /// </summary>
    public int storageCount = 3;
    public int maxStorage;
    public int collectedEnergy;
    public int rewardMultiplier = 3;
    /// <summary>
    /// Highest shrink index, counted from 0: with 5 here, a reached index of 7 becomes 5 and is
    /// shown as 6.
    /// </summary>
    public int maxShrinkSize = 5;
    /// <summary>
    /// Spaces item IDs by shrink level: with 4 types, kind 2 at shrink index 1 gets 2 + 1 * 4 = 6.
    /// </summary>
    public int itemTypes;
    public Animator? playerAnim;
    public bool gameStarted;
    public bool gameOver;
    public Action? gameStartAction;
    public bool gameWon;

    private bool _redirected;
    private bool _paidOut;

    static MainGameManager() => EngineRuntime.RegisterStaticReset(static () => s_mgm = null);

    public static MainGameManager? mgm => s_mgm;

    protected override void Awake()
    {
        s_mgm = this;
        if (ItemSpritesHolder.ish is { } ish)
        {
            itemTypes = ish.itemVarietyCount;
        }

        if (!GlobalValues.gameStarted)
        {
            _redirected = true;
            SceneManager.LoadScene(SkyhaulGame.BootScene);
            return;
        }

        SetDependencies();
        endScreen?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A newer manager may have published itself already; clearing without this check would
        // wipe out its reference.
        if (s_mgm == this)
        {
            s_mgm = null;
        }
    }

    public void SetDependencies()
    {
        cam = Camera.main;
        player = GameObject.FindObjectOfType<Player>();
    }

    /// <summary>
    /// When a needed object is missing, itemsList is left unset and Update spawns nothing.
    /// </summary>
    protected override void Start()
    {
        // The boot scene replaces this one at the end of the frame; nothing here would survive it.
        if (_redirected || Pool.pool is not { } pool || itemObj is null || valueText is null)
        {
            return;
        }

        itemsList = pool.GeneratePool(itemObj, new List<GameObject>());
        textList = pool.GeneratePool(valueText, new List<GameObject>());
        timer = Rand.Range(delayBetweenSpawnsMinMax.X, delayBetweenSpawnsMinMax.Y);
        if (preScreenAnim is not null)
        {
            // Shown but frozen at its first frame until StartGame sets the speed back to 1.
            preScreenAnim.gameObject.SetActive(true);
            preScreenAnim.speed = 0f;
        }

        if (GameManager.gm is { } gm)
        {
            storageCount = gm.storageCount;
        }

        // Taken after the saved capacity is loaded, so the display starts full, such as 3/3.
        maxStorage = storageCount;
        ShowStorage();
        // The counter ignores the level and calls StartGame at once, so the round begins inside
        // this call; pools, timer and storage have to be ready above it.
        shrinkMultiplierCounter?.ChangeValue(GameManager.gm?.shrinkUpgradeLevel ?? 0);
        if (playerAnim is not null)
        {
            playerAnim.speed = 0f;
        }

        StartCoroutine(DelayToStart());
    }

    /// <summary>
    /// Holds back only the craft's animation; the round does not wait for it.
    /// </summary>
    public IEnumerator DelayToStart()
    {
        yield return new WaitForSeconds(delayToStart);
        if (playerAnim is not null)
        {
            playerAnim.speed = 1f;
        }
    }

    public void StartGame()
    {
        int reached = GameManager.gm?.SetShrinkIndex() ?? 0;
        shrinkLevelIndex = Math.Min(reached, maxShrinkSize);
        if (shrinkLevelText is not null)
        {
            shrinkLevelText.text = "Shrink level \n" + (shrinkLevelIndex + 1).ToString();
        }

        // Reaches only handlers subscribed by now; Player uses it to allow movement.
        gameStartAction?.Invoke();
        gameStarted = true;
        if (preScreenAnim is not null)
        {
            preScreenAnim.speed = 1f;
        }

        if (endScreen is { activeSelf: true })
        {
            endScreen.SetActive(false);
        }

        // Needs shrinkLevelIndex set above, since each new item's value, sprite and ID depend on
        // it.
        SpawnInitialItems();
    }

    protected override void Update()
    {
        if (itemsList is null)
        {
            return;
        }

        if (timer > 0)
        {
            timer -= Time.deltaTime;
        }
        else
        {
            // Adding rather than assigning carries the overshoot over: at -0.02, a draw of 3 waits
            // 2.98 seconds.
            timer += Rand.Range(delayBetweenSpawnsMinMax.X, delayBetweenSpawnsMinMax.Y);
            SpawnItem();
        }
    }

    public void CollectItem(ItemObject collectedItem)
    {
        // An ended round's figures are final until a revive reopens it.
        if (gameOver)
        {
            return;
        }

        if (Pool.pool is { } pool && valueText is not null)
        {
            GameObject shown = pool.GetObject(valueText);
            Vector3 world = collectedItem.transform.position;
            Vector3 screen = cam?.WorldToScreenPoint(world) ?? world;
            shown.transform.position = new Vector3(screen.X, screen.Y, 0);
            if (shown.GetComponent<Text>() is { } label)
            {
                int v = collectedItem.value;
                // Zero counts with the losses here: red and without a plus sign.
                label.text = v <= 0 ? v.ToString() : "+" + v.ToString();
                label.color = v <= 0 ? Color.red : Color.white;
            }
        }

        // Added before the enemy check, so an enemy's value counts in the earnings of the lost
        // round too.
        collectedEnergy = SaturatingAdd(collectedEnergy, collectedItem.value);
        if (collectedItem.isEnemy)
        {
            EndGame(false);
            return;
        }

        storageCount -= 1;
        ShowStorage();
        if (storageCount <= 0)
        {
            storageCount = 0;
            EndGame(true);
        }

        endGameEarningsCounter?.ChangeValue(collectedEnergy);
    }

    public void ShowOnboarding()
    {
        if (GameManager.gm is { } gm)
        {
            gm.firstTime = false;
        }

        StartCoroutine(DelayToShowOnboarding());
    }

    /// <summary>
    /// Movement stops before the wait, and time only after it; CloseOnboarding must undo both, or
    /// the game stays paused.
    /// </summary>
    public IEnumerator DelayToShowOnboarding()
    {
        SetPlayerCanMove(false);
        yield return new WaitForSeconds(delayToOnboarding);
        onboardingScreen?.SetActive(true);
        Time.timeScale = 0f;
    }

    public void CloseOnboarding()
    {
        SetPlayerCanMove(true);
        Time.timeScale = 1f;
        PlayerPrefs.SetInt("FirstTime", 1);
        onboardingScreen?.SetActive(false);
    }

    private void SetPlayerCanMove(bool value)
    {
        if (GameObject.FindObjectOfType<Player>() is { } p)
        {
            p.canMove = value;
        }
    }

    /// <summary>
    /// The text does not follow storageCount by itself, so call this after changing it; one item
    /// into three slots shows 2/3.
    /// </summary>
    private void ShowStorage()
    {
        if (storageText is not null)
        {
            storageText.text = storageCount.ToString() + "/" + maxStorage.ToString();
        }
    }
}
