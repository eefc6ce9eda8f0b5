namespace Skyhaul.Engine.Rendering;

/// <summary>One world sprite to draw: centre and size in world units, rotation in degrees.</summary>
public readonly record struct SpriteCommand(Sprite Sprite, Vector2 Center, Vector2 Size, float Rotation, Color Color, bool FlipX, bool FlipY, bool Additive);
