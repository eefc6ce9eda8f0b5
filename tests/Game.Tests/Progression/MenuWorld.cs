using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Scenes;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game.Tests.Progression;

/// <summary>
/// The real persistent objects and menu scene on a headless engine, entered as the boot loader would, with an SDK
/// object whose server time the test sets. The round scene is an empty stand-in, so changes to it are cheap.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public const long Now = 1_800_000_000;

    /// <summary>
    /// Starts the run; <paramref name="saved"/> fills the store first, as an earlier run would have left it.
    /// <paramref name="serverTime"/> arrives after the first frame, as the time service's answer does.
    /// </summary>
    public MenuWorld(Action? saved = null, long serverTime = Now)
    {
        Game = new TestGame(1f / 60f);
        saved?.Invoke();
        GlobalValues.gameStarted = true;
        // Made as the boot scene makes them: every object exists before any of them wakes.
        SceneManager.Register(SkyhaulGame.BootScene, "Boot", _ =>
        {
            GameObject.DontDestroyOnLoad(new GameObject("ZunoManager"));
            GameObject.Find("ZunoManager")!.AddComponent<ZunoManager>();
            PersistentObjects.Create();
        });
        SceneManager.Register(SkyhaulGame.MenuScene, "Menu", MenuScene.Build);
        SceneManager.Register(SkyhaulGame.RoundScene, "Round", _ => RoundLoads++);
        SceneManager.LoadScene(SkyhaulGame.BootScene);
        // Loaded at the end of the first frame; the game state's first frame, with no time yet, saves nothing.
        Game.Host.Step(2);
        Zuno = ZunoManager.zuno!;
        Gm = GameManager.gm!;
        Zuno.AppConf = new ZunoConfigJson { ServerEpochUTC = serverTime };
        EnterMenu();
    }

    public TestGame Game { get; }

    public HeadlessHost Host => Game.Host;

    public ZunoManager Zuno { get; }

    public GameManager Gm { get; }

    public int RoundLoads { get; private set; }

    public UpgradeManager Um => UpgradeManager.um!;

    public long ServerTime
    {
        get => Zuno.AppConf!.ServerEpochUTC;
        set => Zuno.AppConf!.ServerEpochUTC = value;
    }

    public GameObject OfflineScreen => Gm.offlineEarningsScreen!;

    /// <summary>Changes to the menu and runs until its entry has run.</summary>
    public void EnterMenu()
    {
        Gm.ChangeScene(SkyhaulGame.MenuScene);
        Host.Step(4);
    }

    /// <summary>Goes to the round stand-in and back, as a round played in between would.</summary>
    public void PlayRoundAndReturn()
    {
        Gm.ChangeScene(SkyhaulGame.RoundScene);
        Host.Step(4);
        EnterMenu();
    }

    /// <summary>The text of a menu object found by name.</summary>
    public static string TextOf(string name) => GameObject.Find(name)!.GetComponent<Text>()!.text;

    /// <summary>Presses the centre of a menu object through the input, as a finger would.</summary>
    public void Press(string name)
    {
        (Vector2 min, Vector2 size) = GameObject.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();
        PressAt(min + size * 0.5f);
    }

    /// <summary>Presses a screen point through the input and runs the frame that takes it.</summary>
    public void PressAt(Vector2 point)
    {
        ((ScriptedInput)Host.Runtime.InputSource).Press(point);
        Host.Step();
    }

    public void Dispose() => Game.Dispose();
}
