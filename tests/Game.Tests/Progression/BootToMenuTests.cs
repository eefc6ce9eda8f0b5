/*
 * Plays a whole GameRun from its start to the first menu entry and checks that the entry comes
 * sooner after the first server time than the game state's countdown to its log-off save.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Round;
using Skyhaul.Game.Sdk.Core;
using Xunit;

namespace Skyhaul.Game.Tests.Progression;

public sealed class BootToMenuTests
{
    [Fact]
    public void The_first_menu_entry_comes_before_the_first_log_off_save_that_could_hide_the_time_away()
    {
        using var run = new GameRun(1, autoplay: false);
        Assert.True(run.Host.RunUntil(() => ZunoManager.zuno?.AppConf?.ServerEpochUTC > 0, 600));
        int timeArrived = run.Host.Frames;
        Assert.True(run.Host.RunUntil(() => SkyhaulGame.RunStats.GetValueOrDefault(RoundFigures.MenuEntries) > 0, 600));
        // Counted in frames, not by a clock, so the speed of the machine running the test does not
        // matter.
        float seconds = (run.Host.Frames - timeArrived) * run.Host.FrameSeconds;
        Console.WriteLine($"first server time to first menu entry: {seconds:F2} s");

        Assert.True(seconds < GameManager.gm!.timerSetToCountOffline, $"{seconds} s from the first server time to the menu");
        Assert.Equal(SkyhaulGame.MenuScene, SceneManager.activeBuildIndex);
        Assert.Equal(100, GameManager.gm.totalEnergy);
        Assert.Equal("100", GameObject.Find("EnergyDisplay")!.GetComponent<Text>()!.text);
    }
}
