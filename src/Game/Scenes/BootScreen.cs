using Skyhaul.Engine.Core;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;
using Skyhaul.Game.Platform;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game.Scenes;

/// <summary>
/// The boot scene's screen: says what start-up is waiting for and shows why it cannot go on. Leaving the boot scene is
/// the <see cref="LoadManager"/>'s work.
/// </summary>
public sealed class BootScreen : Behaviour
{
    internal const string LoadingConfiguration = "Loading configuration…";
    internal const string StartingAdverts = "Starting the advert service…";
    internal const string Ready = "Ready";

    private ZunoManager? _sdk;
    private bool _movedOn;

    /// <summary>The progress bar's inner width at full, in reference pixels.</summary>
    private const float BarWidth = 440f;

    public Text? status;
    public Image? problemPanel;
    public RectTransform? barFill;
    public GameObject? bar;

    private float _progress;

    /// <summary>
    /// Builds the splash under a canvas: the title plate with its twinkle, the craft beaming up a crate, and a progress
    /// bar with a line saying what start-up waits for. A problem shows in a panel in the bar's place, wrapped to fit.
    /// </summary>
    internal static BootScreen Build()
    {
        var root = new GameObject("BootScreen");
        root.AddComponent<Canvas>();
        BootScreen screen = root.AddComponent<BootScreen>();

        Image background = Child(root, "Background").AddComponent<Image>();
        background.sprite = GameArt.Background;
        background.raycastTarget = false;
        background.GetComponent<RectTransform>()!.Stretch();

        GameObject plate = RoundUi.Node(root, "TitlePlate", new Vector2(0.5f, 0.76f), Vector2.Zero, new Vector2(600, 160));
        RoundUi.Panel(plate, GameArt.TitlePlate, Color.white);
        Text title = RoundUi.Label(plate, "Title", Application.productName, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(580, 140), 110, RoundUi.Ink);
        title.wrap = false;
        GameObject spark = RoundUi.Node(plate, "TitleSparkle", new Vector2(1f, 1f), new Vector2(-28, -20), new Vector2(90, 90));
        RoundUi.Panel(spark, GameArt.Sparkle, Color.white);
        Animate(spark, TweenKind.Pulse, 0.18f, 1.3f);
        RoundUi.Label(root, "Tagline", "Beam up the cargo!", new Vector2(0.5f, 0.76f), new Vector2(0, -118), new Vector2(600, 56), 40, RoundUi.Gold);

        GameObject stage = RoundUi.Node(root, "Stage", new Vector2(0.5f, 0.48f), Vector2.Zero, new Vector2(460, 460));
        GameObject beam = RoundUi.Node(stage, "StageBeam", new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(220, 260));
        RoundUi.Panel(beam, GameArt.Beam, new Color(0.55f, 0.95f, 1f, 0.8f));
        GameObject crate = RoundUi.Node(stage, "StageCrate", new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(120, 120));
        RoundUi.Panel(crate, GameArt.Level(0, 3), Color.white);
        Animate(crate, TweenKind.Bob, 16f, 2.2f);
        GameObject craft = RoundUi.Node(stage, "StageCraft", new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(320, 320));
        RoundUi.Panel(craft, GameArt.Craft, Color.white);
        Animate(craft, TweenKind.Bob, 12f, 2.6f);

        // The progress bar: a dark track and a golden fill that grows from the left as start-up goes on.
        GameObject track = RoundUi.Node(root, "ProgressBar", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(BarWidth + 24, 46));
        RoundUi.Panel(track, GameArt.Panel, new Color(0.05f, 0.08f, 0.18f, 0.9f));
        GameObject fill = RoundUi.Node(track, "ProgressFill", new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(0, 26));
        RoundUi.Panel(fill, GameArt.Button, Color.white);
        RectTransform fillRect = fill.GetComponent<RectTransform>()!;
        fillRect.pivot = new Vector2(0f, 0.5f);
        screen.barFill = fillRect;
        screen.bar = track;

        // Below the bar: the status line at its top; a problem fills it, on a panel that shows then.
        GameObject panel = RoundUi.Node(root, "Panel", new Vector2(0.5f, 0.2f), new Vector2(0, -118), new Vector2(620, 232));
        screen.problemPanel = RoundUi.Panel(panel, GameArt.Panel, Color.clear);
        Text text = RoundUi.FillLabel(RoundUi.Stretched(panel, "Status"), LoadingConfiguration, 30, RoundUi.Ink);
        // A long reason (a parser's message) must stay inside the panel.
        text.minFontSize = 16;
        text.GetComponent<RectTransform>()!.Stretch(18);
        text.alignment = TextAnchor.UpperCenter;
        screen.status = text;
        return screen;
    }

    private static void Animate(GameObject go, TweenKind kind, float amplitude, float period)
    {
        Animator a = go.AddComponent<Animator>();
        a.kind = kind;
        a.amplitude = amplitude;
        a.period = period;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    protected override void Start()
    {
        _sdk = ZunoManager.zuno;
        if (_sdk is not null)
        {
            _sdk.OnZunoReady += OnZunoReady;
        }

        Refresh();
    }

    protected override void Update() => Refresh();

    protected override void OnDestroy()
    {
        if (_sdk is not null)
        {
            _sdk.OnZunoReady -= OnZunoReady;
        }
    }

    private void Refresh()
    {
        if (status is null)
        {
            return;
        }

        (string line, float progress, bool problem) = _sdk switch
        {
            null => ("The publisher SDK is missing from the boot scene.", 0f, true),
            { StartupProblem: { } p } => (p + "\nThe game will close.", 0f, true),
            { IsReady: true } => (Ready, 1f, false),
            { AppConf: not null } when AdNetwork.InitializationProblem is { } adProblem => (adProblem, 0f, true),
            { AppConf: null } => (LoadingConfiguration, 0.3f, false),
            _ => (StartingAdverts, 0.7f, false),
        };
        status.text = line;
        ShowProgress(progress, problem);
    }

    // The fill eases toward the stage reached, so the bar moves on even while a stage waits; a problem takes the bar's
    // place with a panel that holds its message.
    private void ShowProgress(float target, bool problem)
    {
        if (problemPanel is not null)
        {
            problemPanel.color = problem ? RoundUi.PanelTint with { a = 0.95f } : Color.clear;
            status!.fontSize = problem ? 34 : 30;
            status.alignment = problem ? TextAnchor.MiddleCenter : TextAnchor.UpperCenter;
        }

        if (bar is not null && bar.activeSelf == problem)
        {
            bar.SetActive(!problem);
        }

        if (barFill is null || problem)
        {
            return;
        }

        // Creeps a little past the stage while it waits, never to the next one.
        float creep = target < 1f ? Math.Min(0.15f, Time.unscaledTime * 0.04f) : 0f;
        float goal = Math.Min(1f, target + creep);
        _progress += (goal - _progress) * Math.Min(1f, Time.unscaledDeltaTime * 5f);
        barFill.sizeDelta = new Vector2(BarWidth * _progress, 26);
    }

    private void OnZunoReady()
    {
        if (_movedOn)
        {
            return;
        }

        _movedOn = true;
        Refresh();
        EnsureMilestones();
    }

    // Made once the configuration is there, so a development build's replay at its first frame has marks to send.
    private static void EnsureMilestones()
    {
        if (GameObject.FindObjectOfType<Milestones>() is not null)
        {
            return;
        }

        var go = new GameObject("Milestones");
        // At once, not only at its first frame: the boot scene may be unloaded before then.
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<Milestones>();
    }
}
