/*
 * Kills a child process during or after a purchase, then reads its store to check that level and
 * payment were saved together or not at all.
 */
using Skyhaul.Engine.Storage;
using Xunit;

namespace Skyhaul.Game.Tests.Progression;

public sealed class PurchaseKillTests : IDisposable
{
    private readonly KilledChild _child = new("purchase");

    public void Dispose() => _child.Dispose();

    [Theory]
    [InlineData("during", false, 500)]
    [InlineData("after", true, 300)]
    public void A_killed_process_keeps_both_the_level_and_the_payment_or_neither(string killed, bool levelKept, int energy)
    {
        _child.RunAndKill(killed);

        // Opened after the kill, so it sees only what was written out.
        var store = new KeyValueStore(_child.Folder);
        Assert.Equal(levelKept, store.HasKey("Cargo"));
        Assert.Equal(levelKept ? 2 : 1, store.GetInt("Cargo", 1));
        Assert.Equal(energy, store.GetInt("Energy"));
    }
}
