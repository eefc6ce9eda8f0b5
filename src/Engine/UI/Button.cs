using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Engine.UI;

/// <summary>
/// Raises <see cref="onClick"/> when a pointer press lands on its object's graphic (or a child's) while it is
/// interactable. A non-interactable button is tinted with <see cref="disabledTint"/>.
/// </summary>
public sealed class Button : EngineComponent
{
    public bool interactable = true;
    public Color disabledTint = new(0.6f, 0.6f, 0.6f, 0.7f);

    /// <summary>Press handlers; the same handler added twice runs twice.</summary>
    public event Action? onClick;

    /// <summary>Runs the press handlers as a press would.</summary>
    public void Press()
    {
        if (interactable && (EngineRuntime.Current.Ui.GroupInteractable(gameObject)))
        {
            onClick?.Invoke();
        }
    }

    internal override Component CloneShallow()
    {
        var copy = (Button)base.CloneShallow();
        copy.onClick = null;
        return copy;
    }
}
