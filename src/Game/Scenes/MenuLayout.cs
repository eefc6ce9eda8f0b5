using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Scenes;

/// <summary>
/// The menu's named places that the intro and advert code attach their components to, handed back by
/// <see cref="MenuScene.BuildScene"/>.
/// </summary>
public sealed class MenuLayout
{
    public required GameObject Canvas { get; init; }

    /// <summary>The start button ("StartButton"), parent of the hint image.</summary>
    public required Button StartButton { get; init; }

    /// <summary>The pulsing hint image over the start button ("StartHint").</summary>
    public required Image StartHint { get; init; }

    /// <summary>Shown when the start is pressed ("PreGameStartAnimation"); hidden until then.</summary>
    public required GameObject PreGameStartAnimation { get; init; }

    /// <summary>The elements that slide in when the menu opens and out when a round starts.</summary>
    public required IReadOnlyList<GameObject> SlidingElements { get; init; }

    /// <summary>The offline screen's empty slot for its rewarded-video button ("AdButton").</summary>
    public required GameObject OfflineAdSlot { get; init; }
}
