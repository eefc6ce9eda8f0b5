using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;
using Skyhaul.Game.Presentation;

namespace Skyhaul.Game.Scenes;

/// <summary>
/// Builds the pause menu that lives for the whole run, over every scene: a panel with a column of rows (resume,
/// volume, sound, full screen, report a problem, quit). <see cref="AddRow"/> appends one more button to the column and grows the panel.
/// </summary>
public static class PauseMenuScreen
{
    public const string ObjectName = "PauseMenu";
    public const string PanelName = "PausePanel";

    private const float RowHeight = 104f;
    private const float RowGap = 18f;
    private const float Header = 150f;
    private const float Footer = 40f;
    private const float PanelWidth = 560f;

    /// <summary>Above every scene's canvas and the banner.</summary>
    public const int SortingOrder = 1000;

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static PauseMenu Build()
    {
        GameObject root = RoundUi.Canvas(ObjectName, SortingOrder);
        GameObject screen = RoundUi.Shade(root, "PauseScreen");
        GameObject panel = RoundUi.Node(screen, PanelName, Middle, Vector2.Zero, new Vector2(PanelWidth, Header + Footer));
        RoundUi.Panel(panel, GameArt.Panel, RoundUi.PanelTint, blocksPresses: true);
        RoundUi.Label(panel, "PauseTitle", "Paused", Top, new Vector2(0, -74), new Vector2(500, 90), 62, RoundUi.Gold).wrap = false;

        PauseMenu menu = root.AddComponent<PauseMenu>();
        menu.screen = screen;
        AddRow(menu, "ResumeButton", "Resume", GameArt.Button, menu.Resume);

        GameObject volume = NewRow(panel, "VolumeRow");
        RoundUi.Button(volume, "VolumeDown", "–", GameArt.ButtonSecondary, new Vector2(0f, 0.5f), new Vector2(56, 0), new Vector2(104, RowHeight), () => menu.ChangeVolume(-1));
        RoundUi.Button(volume, "VolumeUp", "+", GameArt.ButtonSecondary, new Vector2(1f, 0.5f), new Vector2(-56, 0), new Vector2(104, RowHeight), () => menu.ChangeVolume(1));
        menu.volumeText = RoundUi.Label(volume, "VolumeText", "", Middle, Vector2.Zero, new Vector2(250, RowHeight), 36, RoundUi.Ink);
        menu.volumeText.wrap = false;
        Layout(panel);

        menu.soundText = AddRow(menu, "SoundButton", "", GameArt.ButtonSecondary, menu.ToggleMute);
        menu.fullScreenText = AddRow(menu, "FullScreenButton", "", GameArt.ButtonSecondary, menu.ToggleFullScreen);
        menu.reportText = AddRow(menu, "ReportButton", "Report a problem", GameArt.ButtonSecondary, menu.ReportProblem);
        // Once a report is made it says in which folder, on a second line: clear of the button's rounded ends, and a
        // long folder draws both lines smaller rather than running out of the button.
        menu.reportText.wrap = false;
        menu.reportText.minFontSize = 15;
        menu.reportText.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-40, -8);
        AddRow(menu, "QuitButton", "Quit game", GameArt.ButtonDisabled, menu.Quit);
        screen.SetActive(false);
        return menu;
    }

    /// <summary>Appends a button to the menu's column, below the others, and returns its caption.</summary>
    public static Text AddRow(PauseMenu menu, string name, string caption, Sprite sprite, Action onClick)
    {
        GameObject panel = menu.screen!.transform.Find(PanelName)!.gameObject;
        GameObject row = NewRow(panel, name + "Row");
        (_, Text text) = RoundUi.Button(row, name, caption, sprite, Middle, Vector2.Zero, new Vector2(PanelWidth - 80f, RowHeight), onClick);
        text.fontSize = 40;
        Layout(panel);
        return text;
    }

    private static GameObject NewRow(GameObject panel, string name) =>
        RoundUi.Node(panel, name, Top, Vector2.Zero, new Vector2(PanelWidth - 80f, RowHeight));

    // Rows are the panel's children after its title, stacked from the top; the panel grows to hold them.
    private static void Layout(GameObject panel)
    {
        var rows = new List<RectTransform>();
        for (int c = 0; c < panel.transform.childCount; c++)
        {
            Transform child = panel.transform.GetChild(c);
            if (child.gameObject.name.EndsWith("Row", StringComparison.Ordinal) && child.gameObject.GetComponent<RectTransform>() is { } rt)
            {
                rows.Add(rt);
            }
        }

        RectTransform frame = panel.GetComponent<RectTransform>()!;
        frame.sizeDelta = new Vector2(PanelWidth, Header + rows.Count * (RowHeight + RowGap) - RowGap + Footer);
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].anchoredPosition = new Vector2(0, -(Header + RowHeight * 0.5f + i * (RowHeight + RowGap)));
        }

        // Everything inside follows the panel's new size.
        ApplyTree(panel.transform);
    }

    private static void ApplyTree(Transform t)
    {
        t.gameObject.GetComponent<RectTransform>()?.Apply();
        for (int c = 0; c < t.childCount; c++)
        {
            ApplyTree(t.GetChild(c));
        }
    }
}
