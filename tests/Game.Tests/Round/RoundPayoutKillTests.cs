using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Storage;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Round;
using Xunit;

namespace Skyhaul.Game.Tests.Round;

/// <summary>An ended round is paid exactly once over a run killed at any frame after its end and the next start.</summary>
public sealed class RoundPayoutKillTests : IDisposable
{
    private readonly KilledChild _child = new("round-kill");

    public void Dispose() => _child.Dispose();

    // The round ends with 120 in frame 0, its video makes it 360 in frame 1, the collect comes in frame 3; each kill
    // lands inside a frame, before its save.
    [Theory]
    [InlineData(1, 620)]
    [InlineData(2, 860)]
    [InlineData(3, 860)]
    [InlineData(4, 860)]
    [InlineData(6, 860)]
    public void A_round_killed_at_any_frame_after_its_end_is_paid_once_by_the_next_start(int killedInFrame, int energy)
    {
        _child.RunAndKill("round", killedInFrame.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // The next start, twice over: the first menu entry pays what was left, the second finds nothing left.
        for (int run = 0; run < 2; run++)
        {
            using var host = new HeadlessHost(new EngineOptions { DataDirectory = _child.Folder, Seed = 1 });
            GlobalValues.gameStarted = true;
            new GameObject("GameManager").AddComponent<GameManager>();
            host.Step();
            GameManager.gm!.OnLoadMenu();
            host.Step();
            Assert.Equal(energy, GameManager.gm.totalEnergy);
        }

        var store = new KeyValueStore(_child.Folder);
        Assert.Equal(energy, store.GetInt("Energy"));
        Assert.False(store.HasKey(UnpaidRound.Key));
    }
}
