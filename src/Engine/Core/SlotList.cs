namespace Skyhaul.Engine.Core;

/// <summary>
/// An unordered list of engine components with constant-time add and remove: each item keeps its index in
/// <see cref="EngineComponent.slot"/>, and a removal moves the last item into the hole.
/// </summary>
internal sealed class SlotList<T> where T : EngineComponent
{
    private readonly List<T> _items = new();

    public List<T> Items => _items;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public void Add(T item)
    {
        if (item.slot >= 0)
        {
            return;
        }

        item.slot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (item.slot < 0)
        {
            return;
        }

        int last = _items.Count - 1;
        T moved = _items[last];
        _items[item.slot] = moved;
        moved.slot = item.slot;
        _items.RemoveAt(last);
        item.slot = -1;
    }
}
