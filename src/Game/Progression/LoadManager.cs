using System.Collections;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game.Progression;

/// <summary>The boot scene's loader: half a second after the SDK is ready it sends the game to the menu.</summary>
public sealed class LoadManager : Behaviour
{
    /// <summary>Seconds between the SDK's ready notification and the change to the menu.</summary>
    public const float DelaySeconds = 0.5f;

    private ZunoManager? _zuno;
    private bool _subscribed;
    private bool _loading;

    protected override void OnEnable()
    {
        if (_subscribed || ZunoManager.zuno is not { } zuno)
        {
            return;
        }

        _zuno = zuno;
        _zuno.OnZunoReady += OnZunoReady;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_zuno is not null)
        {
            _zuno.OnZunoReady -= OnZunoReady;
        }
    }

    public void OnZunoReady()
    {
        // The ready notification comes again whenever the ad layer re-initialises; the menu is loaded once.
        if (_loading)
        {
            return;
        }

        _loading = true;
        // The half second is spent waiting: the menu's and the round's code (and the engine's that they call) is
        // compiled meanwhile, so that their first builds do not pay for it on screen.
        _ = Task.Run(static () =>
        {
            CodeWarmUp.Prepare(typeof(LoadManager).Assembly);
            CodeWarmUp.Prepare(typeof(Behaviour).Assembly);
        });
        StartCoroutine(Load());
    }

    private static IEnumerator Load()
    {
        yield return new WaitForSeconds(DelaySeconds);
        GameManager.gm?.ChangeScene(SkyhaulGame.MenuScene);
        GlobalValues.gameStarted = true;
    }
}
