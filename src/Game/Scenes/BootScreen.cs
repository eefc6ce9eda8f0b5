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

    public Text? status;

    private ZunoManager? _sdk;
    private bool _movedOn;

    /// <summary>Builds the background, the panel and the status text under a canvas.</summary>
    internal static BootScreen Build()
    {
        var root = new GameObject("BootScreen");
        root.AddComponent<Canvas>();
        BootScreen screen = root.AddComponent<BootScreen>();

        Image background = Child(root, "Background").AddComponent<Image>();
        background.sprite = GameArt.Background;
        background.raycastTarget = false;
        background.GetComponent<RectTransform>()!.Stretch();

        Text title = Child(root, "Title").AddComponent<Text>();
        title.text = Application.productName;
        title.fontSize = 96;
        title.outline = true;
        title.color = new Color(1f, 0.86f, 0.35f, 1f);
        title.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(680, 140));

        GameObject panel = Child(root, "Panel");
        Image panelImage = panel.AddComponent<Image>();
        panelImage.sprite = GameArt.Panel;
        panelImage.border = GameArt.PanelBorder;
        panelImage.raycastTarget = false;
        panel.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 320));

        Text text = Child(panel, "Status").AddComponent<Text>();
        text.fontSize = 36;
        // A long reason (a parser's message) must stay inside the panel.
        text.minFontSize = 16;
        text.wrap = true;
        text.outline = true;
        text.text = LoadingConfiguration;
        text.GetComponent<RectTransform>()!.Stretch(24);
        screen.status = text;
        return screen;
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

        status.text = _sdk switch
        {
            null => "The publisher SDK is missing from the boot scene.",
            { StartupProblem: { } problem } => problem + "\nThe game will close.",
            { IsReady: true } => Ready,
            { AppConf: not null } when AdNetwork.InitializationProblem is { } adProblem => adProblem,
            { AppConf: null } => LoadingConfiguration,
            _ => StartingAdverts,
        };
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
