namespace Skyhaul.Game.Art;

/// <summary>
/// Remembers the coverage that each drawing step of a picture worked out, by step number, so that the same
/// picture drawn again in other colours (an item at every level) skips all the shape geometry.
/// </summary>
internal sealed class ShapeCache
{
    private readonly List<Entry> _entries = new();

    /// <summary>
    /// The buffer of step <paramref name="step"/> for the given pixel box; <paramref name="filled"/> tells whether
    /// it already holds that step's values. A step whose box changed starts over.
    /// </summary>
    public float[] Get(int step, (int X0, int Y0, int X1, int Y1) box, int length, out bool filled)
    {
        if (step < _entries.Count && _entries[step].Box == box && _entries[step].Data.Length == length)
        {
            filled = true;
            return _entries[step].Data;
        }

        var entry = new Entry(box, new float[length]);
        if (step < _entries.Count)
        {
            _entries[step] = entry;
        }
        else
        {
            _entries.Add(entry);
        }

        filled = false;
        return entry.Data;
    }

    private readonly record struct Entry((int X0, int Y0, int X1, int Y1) Box, float[] Data);
}
