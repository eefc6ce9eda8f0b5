/*
 * Times raylib alone drawing 2,500 moving sprites from the game's atlas and prints the result as
 * one JSON line. Main reads the options, copies the source rectangles out of GameArt, opens the
 * window and only then calls Upload, because a texture needs the graphics context that InitWindow
 * creates. Positions are computed from the clock alone, so the loop carries nothing from frame to
 * frame but the last start time and the gathered FrameFigures.
 */
using Raylib_cs;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Rendering;
using Skyhaul.Game.Art;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Skyhaul.BareLoop;

/// <summary>
/// The stress scene's load drawn the way a careful raylib user would, with nothing of our engine in the frame: the
/// game's atlas as one texture, 500 turning item sprites then 2,000 additive particles moving on the same paths,
/// a frame-rate text. Prints the same steady frame time as the game's exit line, for comparing the two.
/// Usage: BareLoop [--frames N] [--width W] [--height H]
/// </summary>
internal static class Program
{
    private const int Items = 500;
    private const int Particles = 2000;
    /// <summary>
    /// Half the visible height in world units; at the default height of 960, ppu comes to 960 / (2
    /// * 5) = 96 pixels per unit.
    /// </summary>
    private const float CameraHalfHeight = 5f;

    private static int Main(string[] args)
    {
        int frames = 1200, width = 540, height = 960;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            // The value is parsed before the name is looked at, so text that is not a whole number
            // throws even after an unknown option.
            int value = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--frames": frames = value; break;
                case "--width": width = value; break;
                case "--height": height = value; break;
                default: Console.Error.WriteLine($"BareLoop: unknown option {args[i]}"); return 2;
            }
        }

        ImageData atlas = GameArt.Atlas.Texture.Image;
        // Items fill indexes 0 to 499 and particles 500 to 2,499; the draw loop relies on this
        // order to go from one blend mode to the other once per frame.
        var sprites = new Rectangle[Items + Particles];
        for (int i = 0; i < sprites.Length; i++)
        {
            RectInt r = (i < Items ? GameArt.Level(i % GameArt.LevelCount, i % GameArt.KindCount) : GameArt.Particle).rect;
            sprites[i] = new Rectangle(r.x, r.y, r.width, r.height);
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        InitWindow(width, height, "BareLoop");
        SetTargetFPS(0);
        Texture2D texture = Upload(atlas);
        var figures = new FrameFigures();
        double last = GetTime();
        float ppu = height / (2f * CameraHalfHeight);
        for (int frame = 0; frame < frames && !WindowShouldClose(); frame++)
        {
            figures.FrameStarted();
            double now = GetTime();
            float time = (float)now;
            BeginDrawing();
            ClearBackground(new RColor((byte)27, (byte)42, (byte)73, (byte)255));
            BeginBlendMode(BlendMode.AlphaPremultiply);
            for (int i = 0; i < sprites.Length; i++)
            {
                if (i == Items)
                {
                    BeginBlendMode(BlendMode.AddColors);
                }

                bool item = i < Items;
                int k = item ? i : i - Items;
                float scale = item ? 0.9f : 0.6f;
                // The remainder spreads sprites over seven speeds: items run from 0.6 to about
                // 1.63, particles from 1.5 to about 4.07.
                float speed = (item ? 1.2f : 3f) * (0.5f + (k % 7) / 7f);
                float phase = k * 0.618f;
                float t = time * speed + phase;
                float x = MathF.Sin(t * 0.7f + phase) * 2.6f * ppu + width * 0.5f;
                // Subtracted because screen y grows downwards; at the default size the centre
                // stays within 4.8 * 96 = 460.8 pixels of y = 480.
                float y = height * 0.5f - MathF.Cos(t * 0.5f + phase * 1.3f) * 4.8f * ppu;
                Rectangle src = sprites[i];
                float w = src.Width / GameArt.PixelsPerUnit * scale * ppu, h = src.Height / GameArt.PixelsPerUnit * scale * ppu;
                // The origin is half the drawn size, so x and y name the sprite's centre and it
                // turns about that point.
                DrawTexturePro(texture, src, new Rectangle(x, y, w, h), new System.Numerics.Vector2(w * 0.5f, h * 0.5f), -t * 40f, RColor.White);
            }

            EndBlendMode();
            DrawText($"{GetFPS()} fps", width / 2 - 60, 20, 30, RColor.White);
            EndDrawing();
            // The time handed over runs from the previous frame's start to this one's, so it
            // includes the previous EndDrawing and its buffer swap.
            figures.FrameDone(now - last);
            last = now;
        }

        UnloadTexture(texture);
        CloseWindow();
        Console.WriteLine($"{{\"frames\":{figures.Frames},\"steadyMsPerFrame\":{figures.SteadyMsPerFrame.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)}}}");
        return 0;
    }

    // Premultiplied pixels, bilinear filtering, no mipmaps: the plain smooth choice.
    private static Texture2D Upload(ImageData image)
    {
        // Works on a copy, since the atlas's own pixels would otherwise be multiplied by alpha in
        // place.
        byte[] px = (byte[])image.Pixels.Clone();
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            // Adding 127 rounds to the nearest value: 200 at alpha 128 gives (25600 + 127) / 255 =
            // 100, and alpha 255 leaves the colour unchanged.
            px[i] = (byte)((px[i] * a + 127) / 255);
            px[i + 1] = (byte)((px[i + 1] * a + 127) / 255);
            px[i + 2] = (byte)((px[i + 2] * a + 127) / 255);
        }

        // The blank image only creates a texture of the right size and four-byte format, which
        // UpdateTexture then fills from the array.
        Raylib_cs.Image blank = GenImageColor(image.Width, image.Height, RColor.Blank);
        Texture2D texture = LoadTextureFromImage(blank);
        UnloadImage(blank);
        UpdateTexture(texture, px);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
