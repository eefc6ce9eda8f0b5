using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.Storage;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// The pause menu over every scene: the back key (Escape) opens and closes it, and losing the foreground opens it,
/// so a player who comes back finds the game waiting. It stops game time while it is up and gives back the time
/// scale it found (the onboarding's stand-still included). Volume, mute and full screen are kept between runs.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    /// <summary>Stored key of the sound volume, in steps of <see cref="VolumeSteps"/> (10 = full).</summary>
    public const string VolumeKey = "Volume";

    public const int VolumeSteps = 10;

    /// <summary>
    /// The longest folder the report's button shows under "Report saved in": this many of the font's widest glyphs
    /// still fit the button at its caption's smallest size, and a folder in the home's usual data folder fits whole.
    /// </summary>
    public const int ReportFolderChars = 30;

    public GameObject? screen;
    public Text? volumeText;
    public Text? soundText;
    public Text? fullScreenText;
    public Text? reportText;

    private float _timeScaleBefore = 1f;
    private int _volume = VolumeSteps;
    private (int volume, bool muted, bool full) _shown = (-1, false, false);

    public bool IsOpen => screen is { activeSelf: true };

    /// <summary>The volume step now, 0 to <see cref="VolumeSteps"/>.</summary>
    public int Volume => _volume;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        _volume = Math.Clamp(PlayerPrefs.GetInt(VolumeKey, VolumeSteps), 0, VolumeSteps);
        AudioListener.volume = _volume / (float)VolumeSteps;
        screen?.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.backPressedThisFrame)
        {
            if (IsOpen)
            {
                Resume();
            }
            else
            {
                Open();
            }
        }

        if (IsOpen)
        {
            Refresh();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // A full-screen advert holds the game the same way; it is not the player walking away.
        if (paused && !Application.isHeldForOverlay)
        {
            Open();
        }
    }

    public void Open()
    {
        if (IsOpen || screen is null)
        {
            return;
        }

        _timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        screen.SetActive(true);
        Refresh();
    }

    public void Resume()
    {
        if (!IsOpen)
        {
            return;
        }

        screen!.SetActive(false);
        Time.timeScale = _timeScaleBefore;
    }

    /// <summary>One step louder (+1) or quieter (−1); turning it up also ends a mute.</summary>
    public void ChangeVolume(int steps)
    {
        _volume = Math.Clamp(_volume + steps, 0, VolumeSteps);
        AudioListener.volume = _volume / (float)VolumeSteps;
        PlayerPrefs.SetInt(VolumeKey, _volume);
        if (steps > 0 && AudioListener.mute)
        {
            AudioListener.mute = false;
        }
    }

    public void ToggleMute() => AudioListener.mute = !AudioListener.mute;

    public void ToggleFullScreen() => Screen.fullScreen = !Screen.fullScreen;

    public void Quit() => Application.Quit();

    /// <summary>Bundles the session so far, the log and the save into one archive for the player to send.</summary>
    public void ReportProblem()
    {
        string path = Application.ReportProblem();
        if (path.Length > 0)
        {
            Debug.Log($"Problem report written to {path}: send it to the developers, who replay it with --replay.");
        }

        if (reportText is not null)
        {
            // The player has to find the archive to send it, so the caption says where it is.
            reportText.text = path.Length > 0
                ? "Report saved in\n" + FolderText.Of(Path.GetFullPath(path), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ReportFolderChars)
                : "No report could be made";
        }
    }

    // Texts are rewritten only when a setting changed, so an open menu makes no garbage.
    private void Refresh()
    {
        (int, bool, bool) now = (_volume, AudioListener.mute, Screen.fullScreen);
        if (now == _shown)
        {
            return;
        }

        _shown = now;
        if (volumeText is not null)
        {
            volumeText.text = "Volume " + (_volume * 100 / VolumeSteps).ToString(System.Globalization.CultureInfo.CurrentCulture) + "%";
        }

        if (soundText is not null)
        {
            soundText.text = AudioListener.mute ? "Sound: off" : "Sound: on";
        }

        if (fullScreenText is not null)
        {
            fullScreenText.text = Screen.fullScreen ? "Full screen: on" : "Full screen: off";
        }
    }
}
