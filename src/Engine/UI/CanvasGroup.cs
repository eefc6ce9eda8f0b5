using Skyhaul.Engine.Core;

namespace Skyhaul.Engine.UI;

/// <summary>Fades a UI subtree and can make it ignore pointer presses.</summary>
public sealed class CanvasGroup : EngineComponent
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
