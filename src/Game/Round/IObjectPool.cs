using Skyhaul.Engine.Core;

namespace Skyhaul.Game.Round;

/// <summary>The round's object pool as the beam's particle emitters use it; the scene's pool component provides it.</summary>
public interface IObjectPool
{
    /// <summary>Registers <paramref name="template"/> with <paramref name="list"/> and fills it; a template registered already keeps its first list, which is returned.</summary>
    List<GameObject> GeneratePool(GameObject template, List<GameObject> list);

    /// <summary>An active copy of a registered template.</summary>
    GameObject GetObject(GameObject template);
}
