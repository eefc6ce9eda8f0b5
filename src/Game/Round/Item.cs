using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Round;

/// <summary>
/// What the spawner tells a new item: its kind in album order, look, value, drift direction and speed.
/// A value type, so that spawning during play makes no garbage.
/// </summary>
public struct Item
{
    public int itemID;
    public Sprite? itemSprite;
    public int itemValue;
    public Vector3 direction;
    public float speed;
}
