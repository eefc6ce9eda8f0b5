/*
 * Each renderer's slot holds its index in the list, or is negative when it is not listed, so
 * adding and removing need no search.
 */
namespace Skyhaul.Engine;

/// <summary>The enabled sprite renderers, unordered; the render collector sorts them.</summary>
internal sealed class SpriteList
{
    private readonly List<SpriteRenderer> _items = new();

    public List<SpriteRenderer> Items => _items;

    public void Add(SpriteRenderer r)
    {
        if (r.slot >= 0)
        {
            return;
        }

        r.slot = _items.Count;
        _items.Add(r);
    }

    public void Remove(SpriteRenderer r)
    {
        if (r.slot < 0)
        {
            return;
        }

        // The last item fills the gap. The slot is reset last because r may itself be that item.
        int last = _items.Count - 1;
        SpriteRenderer moved = _items[last];
        _items[r.slot] = moved;
        moved.slot = r.slot;
        _items.RemoveAt(last);
        r.slot = -1;
    }
}
