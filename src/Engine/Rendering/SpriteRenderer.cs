using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's world position, rotation and scale, tinted by <see cref="color"/>.
/// Higher <see cref="sortingOrder"/> draws on top; equal orders draw in order of creation.
/// </summary>
public sealed class SpriteRenderer : EngineComponent
{
    public Sprite? sprite;
    public Color color = Color.white;
    public int sortingOrder;
    public bool flipX;
    public bool flipY;
    /// <summary>Added light instead of painted over: for glows and beams.</summary>
    public bool additive;

    internal override void OnEngineEnable() => EngineRuntime.Current.Sprites.Add(this);

    internal override void OnEngineDisable() => EngineRuntime.Current.Sprites.Remove(this);
}
