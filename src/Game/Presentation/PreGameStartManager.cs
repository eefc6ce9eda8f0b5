using System.Collections;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// The menu's start staging: counts the between-round interstitial down on each menu entry, and on start shows the
/// pre-start animation and plays the start sounds in a loop until the round replaces the menu.
/// </summary>
public sealed class PreGameStartManager : Behaviour
{
    public GameObject? preGameStartAnimation;
    public AudioSource? source;
    public string[] shrinkSounds = [];

    private bool _redirected;
    private GameManager? _subscribedTo;

    protected override void Awake()
    {
        if (!GlobalValues.gameStarted)
        {
            _redirected = true;
            SceneManager.LoadScene(SkyhaulGame.BootScene);
        }

        source = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        // The boot scene replaces this menu at the end of the frame; this entry does not count.
        if (_redirected)
        {
            return;
        }

        if (GameManager.gm is { } gm)
        {
            gm.preGameStartAction += StartGame;
            _subscribedTo = gm;
        }

        GlobalValues.counterToInterstitial -= 1;
        if (GlobalValues.counterToInterstitial <= 0)
        {
            var ads = ZunoManager.zuno?.AdManager;
            // The round's end may have an interstitial on screen still; a request now shows nothing, so the
            // countdown stays due for the next menu entry.
            bool screenBusy = ads?.IsShowingFullScreen ?? false;
            ads?.ShowInter();
            if (!screenBusy)
            {
                GlobalValues.counterToInterstitial = ZunoManager.zuno?.AppConf?.show_inter_freq ?? 0;
            }
        }
    }

    // The game state outlives the menu; a handler left on it must not reach a destroyed menu.
    protected override void OnDestroy() => Unsubscribe();

    public void StartGame()
    {
        preGameStartAnimation?.SetActive(true);
        Unsubscribe();
        source?.Play();
        StartCoroutine(StartSoundLoop());
    }

    private IEnumerator StartSoundLoop()
    {
        while (true)
        {
            yield return null;
            if (SoundManager.sm is not { } sm || shrinkSounds.Length == 0)
            {
                yield break;
            }

            AudioClip clip = sm.audioDict[shrinkSounds[Rand.Range(0, shrinkSounds.Length)]];
            sm.PlaySound(clip);
            yield return new WaitForSeconds(clip.length * 2f);
        }
    }

    private void Unsubscribe()
    {
        if (_subscribedTo is { } gm)
        {
            gm.preGameStartAction -= StartGame;
            _subscribedTo = null;
        }
    }
}
