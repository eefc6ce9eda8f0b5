using Skyhaul.Engine.Core;

namespace Skyhaul.Game.Presentation;

/// <summary>A marker on the menu's slider; it has no behaviour of its own.</summary>
public sealed class SliderGrow : Behaviour
{
}
