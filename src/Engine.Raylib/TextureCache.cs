using System.Runtime.InteropServices;
using Raylib_cs;
using Skyhaul.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Skyhaul.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, made on first use (a window must exist) and kept by texture id until
/// disposed. Pixels are uploaded premultiplied so filtered edges of soft shapes never pick up a dark fringe.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    // The GL names rlgl passes through for a texture's minifying filter.
    private const int GlTextureMinFilter = 0x2801, GlLinear = 0x2601, GlLinearMipmapNearest = 0x2701;

    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly List<Texture> _uploaded = new();
    private bool _minifyThroughMipLevels;

    public Texture2D Get(Texture texture)
    {
        if (_textures.TryGetValue(texture.Id, out Texture2D gpu))
        {
            return gpu;
        }

        gpu = MakeGpuCopy(texture);
        if (_minifyThroughMipLevels)
        {
            UseMipLevels(ref gpu);
        }

        _textures[texture.Id] = gpu;
        _uploaded.Add(texture);
        return gpu;
    }

    /// <summary>Uploads <paramref name="texture"/> unless the driver has it already; true when it did.</summary>
    public bool Upload(Texture texture)
    {
        if (_textures.ContainsKey(texture.Id))
        {
            return false;
        }

        Get(texture);
        return true;
    }

    /// <summary>
    /// Drops the in-memory pixels of every texture uploaded so far, whose only copy is then the driver's. Another
    /// window in the same process could not upload them again, so only a program with one window does this.
    /// </summary>
    public void ReleaseUploadedPixels()
    {
        foreach (Texture texture in _uploaded)
        {
            texture.Image.ReleasePixels();
        }
    }

    /// <summary>
    /// Whether shrunk sprites are sampled through mip levels. They smooth a picture shrunk well below its painted
    /// size, but on a software renderer they cost about a seventh of the frame and the driver's copy of the levels
    /// a third more memory than the picture itself (about 20 MB at the peak for the atlas), and at ordinary window
    /// sizes they look no different. So a texture gets its levels only once a small window asks for them (one
    /// pause of about a tenth of a second while the driver works them out), and keeps them after that.
    /// </summary>
    public void MinifyThroughMipLevels(bool use)
    {
        if (use == _minifyThroughMipLevels)
        {
            return;
        }

        _minifyThroughMipLevels = use;
        foreach (int id in _textures.Keys.ToArray())
        {
            Texture2D gpu = _textures[id];
            if (use)
            {
                UseMipLevels(ref gpu);
                _textures[id] = gpu;
            }
            else
            {
                SetMinifyFilter(gpu, mipLevels: false);
            }
        }
    }

    private static void UseMipLevels(ref Texture2D gpu)
    {
        if (gpu.Mipmaps <= 1)
        {
            GenTextureMipmaps(ref gpu);
        }

        SetMinifyFilter(gpu, mipLevels: true);
    }

    private static void SetMinifyFilter(Texture2D gpu, bool mipLevels) =>
        Rlgl.TextureParameters(gpu.Id, GlTextureMinFilter, mipLevels ? GlLinearMipmapNearest : GlLinear);

    // Rows premultiplied and sent to the driver at a time: a small buffer, so uploading the atlas never holds a
    // second whole copy of it beside the picture and the driver's own.
    private const int StripBytes = 256 * 1024;

    private static unsafe Texture2D MakeGpuCopy(Texture texture)
    {
        int width = texture.Width, height = texture.Height, rowBytes = width * 4;
        // Read before the driver makes the texture: pixels released by another window throw here, leaking nothing.
        byte[] pixels = texture.Image.Pixels;
        int rows = Math.Clamp(StripBytes / rowBytes, 1, height);
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
        {
            throw new InvalidOperationException($"The driver refused a {width}x{height} texture for \"{texture.Name}\".");
        }

        byte* strip = (byte*)NativeMemory.Alloc((nuint)(rows * rowBytes));
        try
        {
            for (int y = 0; y < height; y += rows)
            {
                int n = Math.Min(rows, height - y);
                Premultiplied.Fill(pixels.AsSpan(y * rowBytes, n * rowBytes), new Span<byte>(strip, n * rowBytes));
                Rlgl.UpdateTexture(id, 0, y, width, n, PixelFormat.UncompressedR8G8B8A8, strip);
            }
        }
        finally
        {
            NativeMemory.Free(strip);
        }

        var gpu = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        SetTextureFilter(gpu, TextureFilter.Bilinear);
        SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    // Text is drawn at many sizes from one glyph atlas, often well below it, so the font always has mip levels;
    // bilinear within the nearest level looks the same as trilinear and costs a quarter less on a software renderer.
    internal static void ApplyFilter(ref Texture2D gpu)
    {
        if (gpu.Mipmaps <= 1)
        {
            GenTextureMipmaps(ref gpu);
        }

        SetTextureFilter(gpu, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        foreach (Texture2D t in _textures.Values)
        {
            UnloadTexture(t);
        }

        _textures.Clear();
    }
}
