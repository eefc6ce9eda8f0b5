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
    private readonly Dictionary<int, Texture2D> _textures = new();

    public Texture2D Get(Texture texture)
    {
        if (_textures.TryGetValue(texture.Id, out Texture2D gpu))
        {
            return gpu;
        }

        gpu = Upload(texture.Image);
        _textures[texture.Id] = gpu;
        return gpu;
    }

    // The premultiplied copy lives in native memory for the upload alone: an atlas-sized array on the managed heap
    // would be large-object garbage at start-up.
    private static unsafe Texture2D Upload(ImageData image)
    {
        byte[] src = image.Pixels;
        byte* pixels = (byte*)NativeMemory.Alloc((nuint)src.Length);
        try
        {
            for (int i = 0; i < src.Length; i += 4)
            {
                int a = src[i + 3];
                pixels[i] = (byte)((src[i] * a + 127) / 255);
                pixels[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
                pixels[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
                pixels[i + 3] = (byte)a;
            }

            var premultiplied = new Raylib_cs.Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D gpu = LoadTextureFromImage(premultiplied);
            ApplyFilter(ref gpu);
            SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    // Mipmaps keep edges smooth when a small window shrinks the picture well below its drawn size (without them a
    // 180-px-wide window shows jagged, crawling rims). Bilinear within the nearest mip level looks the same as
    // trilinear at every window size and costs a quarter less per frame on a software renderer.
    internal static void ApplyFilter(ref Texture2D gpu)
    {
        GenTextureMipmaps(ref gpu);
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
