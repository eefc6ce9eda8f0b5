
namespace Skyhaul.Engine.Rendering;

/// <summary>
/// Packs pictures into one texture, tallest first, each at the lowest free spot of a skyline (a shelf packer
/// whose shelves follow what is already placed, so short pictures fill in beside a tall one). Every picture gets
/// a gutter filled with copies of its edge pixels, so filtered sampling never pulls in a neighbour.
/// </summary>
public sealed class TextureAtlasBuilder
{
    private readonly List<Entry> _entries = new();
    private readonly HashSet<string> _names = new();
    private readonly int _maxWidth;
    private readonly int _padding;

    /// <param name="maxWidth">Width of the atlas in pixels.</param>
    /// <param name="padding">Gutter around every picture in pixels.</param>
    public TextureAtlasBuilder(int maxWidth = 2048, int padding = 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxWidth, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        _maxWidth = maxWidth;
        _padding = padding;
    }

    public int Count => _entries.Count;

    /// <summary>Queues a picture; names must be unique and the picture must fit the atlas width.</summary>
    public void Add(string name, ImageData image, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!_names.Add(name))
        {
            throw new ArgumentException($"A sprite named '{name}' is already in the atlas.", nameof(name));
        }

        if (image.Width + 2 * _padding > _maxWidth)
        {
            throw new ArgumentException($"'{name}' is {image.Width} px wide; the atlas is {_maxWidth} px.", nameof(image));
        }

        _entries.Add(new Entry(name, image, pixelsPerUnit));
    }

    /// <summary>Packs everything queued into one texture named <paramref name="textureName"/>.</summary>
    public TextureAtlas Build(string textureName)
    {
        var order = new List<Entry>(_entries);
        order.Sort((a, b) => b.Image.Height != a.Image.Height
            ? b.Image.Height.CompareTo(a.Image.Height)
            : string.CompareOrdinal(a.Name, b.Name));

        var places = new (int X, int Y)[order.Count];
        var skyline = new List<(int X, int Y, int W)> { (0, 0, _maxWidth) };
        int used = 0;
        for (int i = 0; i < order.Count; i++)
        {
            int w = order[i].Image.Width + 2 * _padding;
            int h = order[i].Image.Height + 2 * _padding;
            (int x, int y) = Place(skyline, w, h);
            places[i] = (x + _padding, y + _padding);
            used = Math.Max(used, y + h);
        }

        int height = Math.Max(4, (used + 3) / 4 * 4);
        var atlas = new ImageData(_maxWidth, height);
        for (int i = 0; i < order.Count; i++)
        {
            Blit(order[i].Image, atlas, places[i].X, places[i].Y);
        }

        var texture = new Texture(textureName, atlas);
        var sprites = new Dictionary<string, Sprite>(order.Count);
        for (int i = 0; i < order.Count; i++)
        {
            Entry e = order[i];
            sprites[e.Name] = new Sprite(e.Name, texture, new RectInt(places[i].X, places[i].Y, e.Image.Width, e.Image.Height), e.PixelsPerUnit);
        }

        return new TextureAtlas(texture, sprites);
    }

    // Lowest (then leftmost) spot where a w-wide picture rests on the skyline; the skyline is then raised there.
    private (int X, int Y) Place(List<(int X, int Y, int W)> skyline, int w, int h)
    {
        int bestX = 0, bestY = int.MaxValue;
        for (int i = 0; i < skyline.Count; i++)
        {
            int x = skyline[i].X;
            if (x + w > _maxWidth)
            {
                break;
            }

            int y = 0;
            for (int j = i; j < skyline.Count && skyline[j].X < x + w; j++)
            {
                y = Math.Max(y, skyline[j].Y);
            }

            if (y < bestY)
            {
                (bestX, bestY) = (x, y);
            }
        }

        var raised = new List<(int X, int Y, int W)>(skyline.Count + 2);
        int end = bestX + w;
        bool inserted = false;
        foreach ((int X, int Y, int W) seg in skyline)
        {
            int segEnd = seg.X + seg.W;
            if (segEnd <= bestX)
            {
                raised.Add(seg);
                continue;
            }

            if (seg.X < bestX)
            {
                raised.Add((seg.X, seg.Y, bestX - seg.X));
            }

            if (!inserted)
            {
                raised.Add((bestX, bestY + h, w));
                inserted = true;
            }

            if (seg.X >= end)
            {
                raised.Add(seg);
            }
            else if (segEnd > end)
            {
                raised.Add((end, seg.Y, segEnd - end));
            }
        }

        skyline.Clear();
        skyline.AddRange(raised);
        return (bestX, bestY);
    }

    private void Blit(ImageData src, ImageData dst, int px, int py)
    {
        byte[] s = src.Pixels, d = dst.Pixels;
        int p = _padding;
        for (int y = -p; y < src.Height + p; y++)
        {
            int sy = Math.Clamp(y, 0, src.Height - 1);
            int dRow = ((py + y) * dst.Width + px) * 4;
            int sRow = sy * src.Width * 4;
            Buffer.BlockCopy(s, sRow, d, dRow, src.Width * 4);
            for (int g = 1; g <= p; g++)
            {
                Buffer.BlockCopy(s, sRow, d, dRow - g * 4, 4);
                Buffer.BlockCopy(s, sRow + (src.Width - 1) * 4, d, dRow + (src.Width - 1 + g) * 4, 4);
            }
        }
    }

    private readonly record struct Entry(string Name, ImageData Image, float PixelsPerUnit);
}
