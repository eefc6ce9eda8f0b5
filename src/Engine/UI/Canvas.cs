using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Engine.UI;

/// <summary>
/// The root of a user interface drawn over the world. Its children are laid out in screen pixels; sizes given in
/// reference units are scaled by <see cref="scaleFactor"/> so the layout keeps its proportions on any screen.
/// </summary>
public sealed class Canvas : EngineComponent
{
    public Vector2 referenceResolution = new(720, 1280);
    public int sortingOrder;
    /// <summary>Takes pointer presses while the game is suspended under a full-screen overlay.</summary>
    public bool receivesInputWhileSuspended;

    /// <summary>Screen pixels per reference unit.</summary>
    public float scaleFactor => Math.Min(Screen.width / referenceResolution.X, Screen.height / referenceResolution.Y);

    internal override void OnEngineEnable() => EngineRuntime.Current.Ui.Add(this);

    internal override void OnEngineDisable() => EngineRuntime.Current.Ui.Remove(this);
}
