using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skyhaul.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, made on first use (a window must exist) and kept by texture id until
/// disposed. Pixels are uploaded premultiplied so filtered edges of soft shapes never pick up a dark fringe.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private static readonly ConcurrentDictionary<int, Lazy<Prepared>> s_prepared = new();
    private static readonly ConcurrentDictionary<int, bool> s_uploaded = new();
    // The GL names rlgl passes through for a texture's minifying filter.
    private const int GlTextureMinFilter = 0x2801, GlLinear = 0x2601, GlLinearMipmapNearest = 0x2701;

    private readonly Dictionary<int, Texture2D> _textures = new();
    private bool _minifyThroughMipLevels = true;

    public Texture2D Get(Texture texture)
    {
        if (_textures.TryGetValue(texture.Id, out Texture2D gpu))
        {
            return gpu;
        }

        gpu = Upload(texture);
        if (!_minifyThroughMipLevels)
        {
            SetMinifyFilter(gpu, mipLevels: false);
        }

        _textures[texture.Id] = gpu;
        return gpu;
    }

    /// <summary>
    /// Whether shrunk sprites are sampled through the mip levels (kept uploaded either way). They smooth a picture
    /// shrunk well below its painted size but cost about a seventh of the frame on a software renderer, and at
    /// ordinary window sizes they look no different, so the renderer asks for them only for small windows.
    /// </summary>
    public void MinifyThroughMipLevels(bool use)
    {
        if (use == _minifyThroughMipLevels)
        {
            return;
        }

        _minifyThroughMipLevels = use;
        foreach (Texture2D gpu in _textures.Values)
        {
            SetMinifyFilter(gpu, use);
        }
    }

    private static void SetMinifyFilter(Texture2D gpu, bool mipLevels) =>
        Rlgl.TextureParameters(gpu.Id, GlTextureMinFilter, mipLevels ? GlLinearMipmapNearest : GlLinear);

    /// <summary>
    /// Works out a texture's premultiplied pixels and mip levels now, on the calling thread, so that its first use
    /// only uploads them; any thread, before or after the window opens.
    /// </summary>
    public static void Prepare(Texture texture)
    {
        if (!s_uploaded.ContainsKey(texture.Id))
        {
            _ = PreparedFor(texture).Value;
        }
    }

    private static Lazy<Prepared> PreparedFor(Texture texture) =>
        s_prepared.GetOrAdd(texture.Id, _ => new Lazy<Prepared>(() => Prepared.Of(texture.Image)));

    private static unsafe Texture2D Upload(Texture texture)
    {
        s_uploaded[texture.Id] = true;
        Prepared pixels = PreparedFor(texture).Value;
        s_prepared.TryRemove(texture.Id, out _);
        try
        {
            var chain = new Raylib_cs.Image
            {
                Data = (void*)pixels.Data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = pixels.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D gpu = LoadTextureFromImage(chain);
            ApplyFilter(ref gpu);
            SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
        finally
        {
            NativeMemory.Free((void*)pixels.Data);
        }
    }

    // In native memory for the upload alone: an atlas-sized array on the managed heap would be large-object garbage.
    private readonly record struct Prepared(nint Data, int Levels)
    {
        public static unsafe Prepared Of(ImageData image)
        {
            (int levels, int bytes) = MipChain.Measure(image.Width, image.Height);
            byte* data = (byte*)NativeMemory.Alloc((nuint)bytes);
            MipChain.Fill(image.Pixels, image.Width, image.Height, new Span<byte>(data, bytes));
            return new Prepared((nint)data, levels);
        }
    }

    // Mipmaps keep edges smooth when a small window shrinks the picture well below its drawn size (without them a
    // 180-px-wide window shows jagged, crawling rims). Bilinear within the nearest mip level looks the same as
    // trilinear at every window size and costs a quarter less per frame on a software renderer.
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
