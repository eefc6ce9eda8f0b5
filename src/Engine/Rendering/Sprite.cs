namespace Skyhaul.Engine.Rendering;

/// <summary>A rectangle of a texture, drawn at <see cref="pixelsPerUnit"/> pixels per world unit.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectInt rect, float pixelsPerUnit = 100f)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public string name { get; }

    public Texture texture { get; }

    /// <summary>Pixel rectangle inside the texture, origin at the texture's top-left.</summary>
    public RectInt rect { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public System.Numerics.Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>A sprite covering a whole texture made from one image.</summary>
    public static Sprite FromImage(string name, ImageData image, float pixelsPerUnit = 100f) =>
        new(name, new Texture(name, image), new RectInt(0, 0, image.Width, image.Height), pixelsPerUnit);

    public override string ToString() => name;
}
