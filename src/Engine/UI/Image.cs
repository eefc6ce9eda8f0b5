using Skyhaul.Engine.Rendering;

namespace Skyhaul.Engine.UI;

/// <summary>A UI picture filling its rectangle; with a <see cref="border"/> it is drawn nine-sliced so corners keep their shape.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Left, top, right, bottom border in sprite pixels for nine-slicing; zero draws the sprite stretched.</summary>
    public Vector4 border;
    /// <summary>Border pixels per reference unit; 1 draws a sprite border at its pixel size on a 1:1 canvas.</summary>
    public float borderScale = 1f;
    public bool preserveAspect;
}
