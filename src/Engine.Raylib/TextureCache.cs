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

    private static Texture2D Upload(ImageData image)
    {
        byte[] src = image.Pixels;
        var pixels = new byte[src.Length];
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            pixels[i] = (byte)((src[i] * a + 127) / 255);
            pixels[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            pixels[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            pixels[i + 3] = (byte)a;
        }

        Raylib_cs.Image blank = GenImageColor(image.Width, image.Height, Raylib_cs.Color.Blank);
        Texture2D gpu = LoadTextureFromImage(blank);
        UnloadImage(blank);
        UpdateTexture(gpu, pixels);
        // Mipmaps keep edges smooth when a small window shrinks the picture well below its drawn size.
        GenTextureMipmaps(ref gpu);
        SetTextureFilter(gpu, TextureFilter.Trilinear);
        SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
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
