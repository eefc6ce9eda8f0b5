using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Engine.UI;

/// <summary>Something drawn in a UI rectangle with a colour; a raycast target stops pointer presses from reaching the world.</summary>
public abstract class Graphic : EngineComponent
{
    public Color color = Color.white;
    public bool raycastTarget = true;
}
