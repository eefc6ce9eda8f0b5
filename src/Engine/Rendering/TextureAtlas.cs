namespace Skyhaul.Engine.Rendering;

/// <summary>One texture and the named sprites cut from it.</summary>
public sealed class TextureAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;

    internal TextureAtlas(Texture texture, Dictionary<string, Sprite> sprites)
    {
        Texture = texture;
        _sprites = sprites;
    }

    public Texture Texture { get; }

    /// <summary>Every sprite by name.</summary>
    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;

    /// <summary>The sprite named <paramref name="name"/>; a missing name is a programming error.</summary>
    public Sprite this[string name] =>
        _sprites.TryGetValue(name, out Sprite? s) ? s : throw new KeyNotFoundException($"No sprite named '{name}' in atlas '{Texture.Name}'.");
}
