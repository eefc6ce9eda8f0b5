using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game.Audio;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Round;
using Skyhaul.Game.Scenes;

namespace Skyhaul.Game.Tests.Round;

/// <summary>
/// The real round scene on a headless engine, entered as if the boot scene had run, with the spawn timer held back
/// so that only the items a test makes are on the field.
/// </summary>
internal sealed class RoundWorld : IDisposable
{
    // firstRun: a game state of a first run exists before the round is built.
    public RoundWorld(int poolCount = RoundScene.DefaultPoolCount, bool holdSpawns = true, float frameSeconds = 0.02f, int seed = 1, bool firstRun = false)
    {
        Game = new TestGame(frameSeconds, seed);
        GlobalValues.gameStarted = true;
        if (firstRun)
        {
            GameManager gm = TestGame.Create("GameManager", go => go.AddComponent<GameManager>()).GetComponent<GameManager>()!;
            gm.firstTime = true;
            gm.storageCount = 5;
        }

        Sounds = TestGame.Create("SoundManager", go =>
        {
            go.AddComponent<AudioSource>();
            go.AddComponent<AudioSource>();
            go.AddComponent<SoundManager>().clips = GameSounds.Build();
        });
        SceneManager.Register(SkyhaulGame.RoundScene, "Round", s => RoundScene.Build(s, poolCount));
        SceneManager.LoadScene(SkyhaulGame.RoundScene);
        Game.Host.Step(2);
        Mgm = MainGameManager.mgm ?? throw new InvalidOperationException("The round did not start.");
        Player = Mgm.player!;
        if (holdSpawns)
        {
            Mgm.timer = 1e9f;
            ClearField();
        }
    }

    public TestGame Game { get; }

    public GameObject Sounds { get; }

    public ScriptedInput Input => (ScriptedInput)Host.Runtime.InputSource;

    public MainGameManager Mgm { get; }

    public Player Player { get; }

    public HeadlessHost Host => Game.Host;

    /// <summary>Takes every item off the field.</summary>
    public void ClearField()
    {
        foreach (GameObject go in Mgm.itemsList!)
        {
            go.SetActive(false);
        }
    }

    /// <summary>An ordinary item from the pool at a world position, drifting nowhere.</summary>
    public ItemObject Spawn(Vector2 at, int value = 10, float r = 0.5f)
    {
        GameObject go = Pool.pool!.GetObject(Mgm.itemObj!);
        go.transform.position = new Vector3(at.X, at.Y, 0);
        ItemObject item = go.GetComponent<ItemObject>()!;
        item.AssignItem(new Item { itemValue = value, direction = new Vector3(1, 0, 0), speed = 0 }, r);
        item.speedGoal = 0;
        return item;
    }

    /// <summary>An item taken in by the craft, as its trigger would.</summary>
    public ItemObject Collect(int value = 10, bool enemy = false)
    {
        ItemObject item = Spawn(new Vector2(2, -3), Math.Abs(value), enemy ? 0f : 0.5f);
        item.value = value;
        item.isBeingPulled = true;
        Player.itemsBeingPulled.Add(item);
        Player.CollectItem(item);
        return item;
    }

    public void Dispose() => Game.Dispose();
}
