namespace Skyhaul.Game.Round;

/// <summary>Where a spawned item is placed and the way it drifts (not normalised).</summary>
public struct RandomSpawnOrientation
{
    public Vector2 direction;
    public Vector2 position;
}
