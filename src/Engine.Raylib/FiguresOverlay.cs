using Raylib_cs;
using Skyhaul.Engine.Diagnostics;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Skyhaul.Engine.Raylib;

/// <summary>
/// A small panel in the window's top-left corner with the frame loop's figures (F3 toggles it). Its texts are made
/// again only when the figures change, twice a second, so showing it costs next to nothing.
/// </summary>
internal sealed class FiguresOverlay
{
    private const float FontSize = 16f;
    private const float LineHeight = 19f;
    private readonly string[] _lines = new string[4];
    private int _version = -1;

    public bool Visible { get; set; }

    public void Draw(FrameFigures figures, Font font)
    {
        if (!Visible)
        {
            return;
        }

        if (figures.RecentVersion != _version || _lines[0] is null)
        {
            _version = figures.RecentVersion;
            RecentFrames r = figures.Recent;
            _lines[0] = $"{r.FramesPerSecond:0} fps  {r.LogicMs + r.DrawMs:0.00} ms";
            _lines[1] = $"logic {r.LogicMs:0.00} ms  draw {r.DrawMs:0.00} ms";
            _lines[2] = $"{r.AllocatedBytesPerFrame:0} B allocated / frame";
            _lines[3] = $"GC {figures.Collections(0)} / {figures.Collections(1)} / {figures.Collections(2)} (gen 0/1/2)";
        }

        BeginBlendMode(BlendMode.Alpha);
        DrawRectangle(4, 4, 270, (int)(LineHeight * _lines.Length + 10), new RColor((byte)0, (byte)0, (byte)0, (byte)170));
        for (int i = 0; i < _lines.Length; i++)
        {
            DrawTextEx(font, _lines[i], new Vector2(10, 9 + i * LineHeight), FontSize, 0f, RColor.White);
        }

        EndBlendMode();
    }
}
