using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Rendering;

/// <summary>
/// An orthographic camera. <see cref="orthographicSize"/> is half the visible height in world units; screen points
/// are in pixels with (0, 0) at the bottom-left. The camera tagged "MainCamera" is <see cref="main"/>.
/// </summary>
public sealed class Camera : EngineComponent
{
    public const string MainCameraTag = "MainCamera";

    public float orthographicSize = 5f;
    public Color backgroundColor = Color.FromHex(0x1B2A49);

    /// <summary>The enabled camera on an object tagged "MainCamera", or null.</summary>
    public static Camera? main => EngineRuntime.Current.Cameras.Main;

    /// <summary>World units per screen pixel.</summary>
    public float unitsPerPixel => orthographicSize * 2f / Screen.height;

    /// <summary>Converts a screen point (pixels) to a world point; the z given is kept as the world z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector3 c = transform.position;
        float upp = unitsPerPixel;
        return new Vector3(c.X + (screen.X - Screen.width * 0.5f) * upp, c.Y + (screen.Y - Screen.height * 0.5f) * upp, screen.Z);
    }

    /// <summary>Converts a world point to a screen point (pixels, bottom-left origin); z is kept.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 c = transform.position;
        float ppu = 1f / unitsPerPixel;
        return new Vector3((world.X - c.X) * ppu + Screen.width * 0.5f, (world.Y - c.Y) * ppu + Screen.height * 0.5f, world.Z);
    }

    internal override void OnEngineEnable() => EngineRuntime.Current.Cameras.Add(this);

    internal override void OnEngineDisable() => EngineRuntime.Current.Cameras.Remove(this);
}
