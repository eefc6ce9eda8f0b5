/*
 * Checks how the boot scene hands over to the menu: the loader waits for the SDK's ready
 * notification, then half a second, and asks for the menu once. The nested Boot sets up a small
 * boot scene and a menu that only counts its loads, and its Ready method stands for the SDK's
 * notification.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Sdk.Core;
using Xunit;

namespace Skyhaul.Game.Tests.Progression;

public sealed class LoadManagerTests
{
    private sealed class Boot : IDisposable
    {
        public Boot()
        {
            Game = new TestGame(1f / 60f);
            SceneManager.Register(SkyhaulGame.BootScene, "Boot", _ =>
            {
                new GameObject("ZunoManager").AddComponent<ZunoManager>();
                new GameObject("GameManager").AddComponent<GameManager>();
                new GameObject("LoadManager").AddComponent<LoadManager>();
            });
            SceneManager.Register(SkyhaulGame.MenuScene, "Menu", _ => MenuLoads++);
            SceneManager.LoadScene(SkyhaulGame.BootScene);
            // The scene loads within these frames, so the loader is listening before a test calls
            // Ready.
            Game.Host.Step(2);
        }

        public TestGame Game { get; }

        public int MenuLoads { get; private set; }

        /// <summary>
        /// With no listener left the call does nothing, which the second test relies on.
        /// </summary>
        public void Ready() => ZunoManager.zuno!.OnZunoReady?.Invoke();

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_menu_is_requested_half_a_second_after_the_sdk_is_ready_and_only_once()
    {
        using var boot = new Boot();
        boot.Game.Host.Step(120);
        Assert.Equal(0, boot.MenuLoads);
        Assert.Equal(SkyhaulGame.BootScene, SceneManager.activeBuildIndex);

        boot.Ready();
        // 29 frames at 60 a second are 0.48 seconds, just short of the wait.
        boot.Game.Host.Step(29);
        Assert.Equal(0, boot.MenuLoads);
        boot.Ready();
        // 35 frames, or 0.58 seconds, after the first notification. Had the second one restarted
        // the wait, the menu would not be here yet.
        boot.Game.Host.Step(6);

        Assert.Equal(1, boot.MenuLoads);
        Assert.Equal(SkyhaulGame.MenuScene, SceneManager.activeBuildIndex);
        Assert.True(GlobalValues.gameStarted);
        boot.Game.Host.Step(60);
        Assert.Equal(1, boot.MenuLoads);
    }

    [Fact]
    public void A_ready_notification_after_the_boot_scene_has_gone_reaches_no_loader()
    {
        using var boot = new Boot();
        boot.Ready();
        boot.Game.Host.Step(40);
        Assert.Equal(1, boot.MenuLoads);

        // The loader has taken its handler off by the time its scene is gone, though the
        // ZunoManager itself lives on.
        Assert.Null(ZunoManager.zuno!.OnZunoReady);
        boot.Ready();
        boot.Game.Host.Step(60);
        Assert.Equal(1, boot.MenuLoads);
    }
}
