using Skyhaul.Engine;

// Temporary stand-in for the progress milestones built on the `sdk` branch; delete this file when that lands.
namespace Skyhaul.Game;

public sealed class Milestones : Behaviour
{
    public void CheckMilestone(int depth)
    {
    }
}
