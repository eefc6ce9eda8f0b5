
namespace Skyhaul.Engine.Rendering;

/// <summary>
/// A picture the backend uploads to the GPU on first use. Several sprites may share one texture (an atlas),
/// which keeps drawing to one texture bind.
/// </summary>
public sealed class Texture
{
    private static int s_nextId;

    public Texture(string name, ImageData image)
    {
        Name = name;
        Image = image;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Process-unique id the backend keys its GPU copy by.</summary>
    public int Id { get; }

    public string Name { get; }

    public ImageData Image { get; }

    public int Width => Image.Width;

    public int Height => Image.Height;
}
