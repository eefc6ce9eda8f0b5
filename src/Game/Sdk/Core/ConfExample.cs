
namespace Skyhaul.Game.Sdk.Core;

/// <summary>A scene holder for a reference to the configuration loader; it does nothing by itself.</summary>
public sealed class ConfExample : Skyhaul.Engine.Core.Behaviour
{
#pragma warning disable CS0169, IDE0051 // Kept as scene data only.
    private ZunoConfigManager? _zunoConfigManager;
#pragma warning restore CS0169, IDE0051
}
