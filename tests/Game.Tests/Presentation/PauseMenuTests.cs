/*
 * Tests the pause menu built by PauseMenuScreen, on its own in a TestGame. Scripted input, changes
 * to the runtime's state and direct calls to the menu drive it, and the tests read back the time
 * scale, the audio and screen settings, the stored volume and the captions. Two tests also measure
 * the layout in screen pixels, where y grows upwards. A step is run after building the menu and
 * before using it in most of them.
 */
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.Storage;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Scenes;
using Xunit;

namespace Skyhaul.Game.Tests.Presentation;

public sealed class PauseMenuTests
{
    /// <summary>
    /// The case of 0 stands for a game that something else had already stopped: closing the menu
    /// must leave it stopped and not set the scale to 1.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_back_key_opens_it_over_a_stopped_game_and_again_gives_back_the_time_scale_it_found(float scaleBefore)
    {
        using var game = new TestGame();
        PauseMenu menu = PauseMenuScreen.Build();
        var input = (ScriptedInput)game.Host.Runtime.InputSource;
        game.Host.Step();
        Time.timeScale = scaleBefore;

        input.PressBack();
        game.Host.Step();
        Assert.True(menu.IsOpen);
        Assert.Equal(0f, Time.timeScale);

        input.PressBack();
        game.Host.Step();
        Assert.False(menu.IsOpen);
        Assert.Equal(scaleBefore, Time.timeScale);
    }

    [Fact]
    public void Losing_the_foreground_opens_it_but_an_advert_holding_the_game_does_not()
    {
        using var game = new TestGame();
        PauseMenu menu = PauseMenuScreen.Build();
        game.Host.Step();

        // An advert stops the game by holding the overlay, which must not be taken for the player
        // leaving.
        game.Host.Runtime.SetOverlayHeld(true);
        game.Host.Step();
        Assert.False(menu.IsOpen);
        game.Host.Runtime.SetOverlayHeld(false);

        // The loss and return of the foreground both fall between two steps, so the menu must open
        // even though the game is no longer paused when the next frame runs.
        game.Host.Runtime.SetPaused(true);
        game.Host.Runtime.SetPaused(false);
        game.Host.Step();
        Assert.True(menu.IsOpen);
    }

    [Fact]
    public void Volume_mute_and_full_screen_follow_the_buttons_and_the_volume_is_kept_for_the_next_run()
    {
        using var game = new TestGame();
        PauseMenu menu = PauseMenuScreen.Build();
        game.Host.Step();
        menu.Open();

        // The volume is kept as a whole number of tenths. Three steps down from 10 give 7, which
        // is 0.7 for the listener, 7 in the preferences and 70% in the caption.
        for (int i = 0; i < 3; i++)
        {
            menu.ChangeVolume(-1);
        }

        menu.ToggleMute();
        menu.ToggleFullScreen();
        game.Host.Step();
        Assert.Equal(0.7f, AudioListener.volume, 3);
        Assert.Equal(7, PlayerPrefs.GetInt(PauseMenu.VolumeKey));
        Assert.True(AudioListener.mute);
        Assert.True(Screen.fullScreen);
        Assert.Equal("Volume 70%", menu.volumeText!.text);
        Assert.Equal("Sound: off", menu.soundText!.text);
        Assert.Equal("Full screen: on", menu.fullScreenText!.text);

        // Turning it up ends the mute; the volume never leaves its range.
        for (int i = 0; i < 20; i++)
        {
            menu.ChangeVolume(1);
        }

        Assert.False(AudioListener.mute);
        Assert.Equal(1f, AudioListener.volume);

        // A new menu, as in the next run, starts at the stored volume.
        PlayerPrefs.SetInt(PauseMenu.VolumeKey, 4);
        PauseMenu next = PauseMenuScreen.Build();
        game.Host.Step();
        Assert.Equal(4, next.Volume);
        Assert.Equal(0.4f, AudioListener.volume, 3);
    }

    /// <summary>
    /// The first two cases give the part of the path below the home folder, and null makes the
    /// reporter return an empty path, which the menu must show as a failure.
    /// </summary>
    [Theory]
    [InlineData("/.local/share/Skyhaul/reports/skyhaul-report-20270102-231500.zip", "Report saved in\n~/.local/share/Skyhaul/reports")]
    [InlineData("/games/saved/by/the/game/Skyhaul/reports/skyhaul-report-20270102-231500.zip", "Report saved in\n~/…/the/game/Skyhaul/reports")]
    [InlineData(null, "No report could be made")]
    public void A_report_says_in_which_folder_it_was_saved_in_a_caption_that_fits_its_button(string? underHome, string caption)
    {
        // The caption shortens the real user's home to "~", so the path is built from this
        // machine's home to give the same text everywhere.
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        using var game = new TestGame(problemReporter: () => underHome is null ? "" : home + underHome);
        PauseMenu menu = PauseMenuScreen.Build();
        game.Host.Step();
        menu.Open();

        menu.ReportProblem();

        Engine.UI.Text text = menu.reportText!;
        Assert.Equal(caption, text.text);
        // Even were every glyph the font's widest ("W", 0.95 of the size), each line fits the caption's box at its
        // smallest size; the window scales this screen as a whole, so the same holds at 405 pixels wide.
        float scale = menu.gameObject.GetComponent<Engine.UI.Canvas>()!.scaleFactor;
        (Vector2 min, Vector2 size) = text.gameObject.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
        // The smallest font size in screen pixels, the last resort of a caption that shrinks to
        // fit. The longest line here has 30 characters, so the box must be at least 30 × 0.95 =
        // 28.5 times this wide.
        float px = text.minFontSize * scale;
        string[] lines = text.text.Split('\n');
        Assert.All(lines, l => Assert.True(l.Length * 0.95f * px <= size.X, $"\"{l}\" is wider than its button"));
        Assert.True(lines.Length * px * Engine.Raylib.TextLayout.LineHeightPerSize <= size.Y);
        // The box keeps clear of the button's rounded ends.
        (Vector2 buttonMin, Vector2 buttonSize) = text.transform.parent!.gameObject.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
        Assert.True(min.X >= buttonMin.X + 16 * scale && min.X + size.X <= buttonMin.X + buttonSize.X - 16 * scale);
    }

    /// <summary>
    /// Adds a row to a finished menu, then checks its place and that it can be pressed.
    /// </summary>
    [Fact]
    public void One_more_row_goes_below_the_others_and_the_panel_grows_to_hold_it()
    {
        using var game = new TestGame();
        PauseMenu menu = PauseMenuScreen.Build();
        GameObject panel = menu.screen!.transform.Find(PauseMenuScreen.PanelName)!.gameObject;
        float before = panel.GetComponent<Engine.UI.RectTransform>()!.rectSize.Y;
        bool pressed = false;

        PauseMenuScreen.AddRow(menu, "ExtraButton", "Extra", Art.GameArt.ButtonSecondary, () => pressed = true);

        float after = panel.GetComponent<Engine.UI.RectTransform>()!.rectSize.Y;
        Assert.True(after > before);
        (Vector2 quitMin, _) = panel.transform.Find("QuitButtonRow")!.gameObject.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
        (Vector2 min, Vector2 size) = panel.transform.Find("ExtraButtonRow")!.gameObject.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
        // The new row's top edge must be no higher than the bottom edge of the quit row, so the
        // two do not overlap.
        Assert.True(min.Y + size.Y <= quitMin.Y);
        (Vector2 panelMin, _) = panel.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
        // The row's bottom edge must stay within the panel, so growing in height alone is not
        // enough.
        Assert.True(min.Y >= panelMin.Y);

        menu.Open();
        var input = (ScriptedInput)game.Host.Runtime.InputSource;
        // A press at the row's centre through the input source shows that the button really lies
        // where the layout puts it and calls its handler.
        input.Press(min + size * 0.5f);
        game.Host.Step();
        Assert.True(pressed);
    }
}
