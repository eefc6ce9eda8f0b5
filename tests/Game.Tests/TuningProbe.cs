/*
 * Plays 20,000 autoplay frames and prints how long item pulls and rounds last and how many items
 * are active at once; nothing is asserted.
 */
using Skyhaul.Engine;
using Skyhaul.Game;
using Xunit;

namespace Skyhaul.Game.Tests;

public sealed class TuningProbe
{
    [Fact]
    public void Probe()
    {
        using var run = new GameRun(1, autoplay: true);
        var pullStart = new Dictionary<ItemObject, float>();
        var pulls = new List<float>();
        var rounds = new List<float>();
        // Negative while no round is timed: -1 before a start, -2 once a finished round is
        // recorded, so later game-over frames don't add it again.
        float roundStart = -1;
        int maxField = 0;
        for (int f = 0; f < 20000; f++)
        {
            run.Host.Step(1);
            var mgm = MainGameManager.mgm;
            if (mgm?.itemsList is null) { continue; }
            if (mgm.gameStarted && roundStart < 0 && !mgm.gameOver) roundStart = Time.time;
            if (mgm.gameOver && roundStart >= 0) { rounds.Add(Time.time - roundStart); roundStart = -2; }
            if (!mgm.gameOver && roundStart == -2) roundStart = -1;
            int active = 0;
            foreach (var go in mgm.itemsList)
            {
                var io = go.GetComponent<ItemObject>()!;
                if (go.activeInHierarchy) active++;
                if (io.isBeingPulled && !pullStart.ContainsKey(io)) pullStart[io] = Time.time;
                // A pull is recorded when it ends, so one still running after the last frame isn't
                // counted.
                if (!io.isBeingPulled && pullStart.TryGetValue(io, out float t)) { pulls.Add(Time.time - t); pullStart.Remove(io); }
            }
            maxField = Math.Max(maxField, active);
        }
        // Average, Min and Max throw on an empty list, so the run must see at least one finished
        // pull.
        Console.WriteLine($"pulls n={pulls.Count} avg={pulls.Average():F2} min={pulls.Min():F2} max={pulls.Max():F2}");
        Console.WriteLine($"rounds n={rounds.Count} avg={rounds.Average():F1} min={rounds.Min():F1} max={rounds.Max():F1}; max items on field {maxField}");
    }
}
