using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Round;

/// <summary>
/// Ready-made copies of the round's short-lived objects, so that nothing is made or destroyed while a round is
/// played. A copy is free while it is inactive; its own logic deactivates it when it is done.
/// </summary>
public sealed class Pool : Behaviour, IObjectPool
{
    private static Pool? s_pool;

    public int poolCount;
    public Transform? textHolder;
    public Dictionary<GameObject, List<GameObject>> pools = new();

    static Pool() => EngineRuntime.RegisterStaticReset(static () => s_pool = null);

    public static Pool? pool => s_pool;

    protected override void Awake()
    {
        s_pool = this;
        pools = new Dictionary<GameObject, List<GameObject>>(ReferenceEqualityComparer.Instance);
    }

    protected override void OnDestroy()
    {
        if (s_pool == this)
        {
            s_pool = null;
        }
    }

    /// <summary>Registers a template and makes its copies; a template already known keeps the list it was given first.</summary>
    public List<GameObject> GeneratePool(GameObject template, List<GameObject> list)
    {
        if (pools.TryGetValue(template, out List<GameObject>? known))
        {
            return known;
        }

        pools[template] = list;
        Transform? parent = ChooseParent(template);
        bool named = false;
        for (int i = 0; i < poolCount; i++)
        {
            GameObject copy = GameObject.Instantiate(template, Vector3.Zero, template.transform.rotation, parent);
            if (!named && parent is not null)
            {
                parent.gameObject.name = copy.name + "s";
                named = true;
            }

            list.Add(copy);
            copy.SetActive(false);
        }

        return list;
    }

    /// <summary>An active copy: the last free one in list order, or a new one under the parent of the last entry.</summary>
    public GameObject GetObject(GameObject template)
    {
        if (!pools.TryGetValue(template, out List<GameObject>? list))
        {
            throw new InvalidOperationException($"The template {template.name} has no pool; register it with GeneratePool first.");
        }

        GameObject? free = null;
        Transform? parent = null;
        for (int i = 0; i < list.Count; i++)
        {
            GameObject o = list[i];
            if (!o.activeInHierarchy)
            {
                free = o;
            }

            parent = o.transform.parent;
        }

        if (free is null)
        {
            free = GameObject.Instantiate(template, Vector3.Zero, template.transform.rotation, parent);
            list.Add(free);
        }

        free.SetActive(true);
        return free;
    }

    private Transform? ChooseParent(GameObject template)
    {
        if (template.GetComponent<RectTransform>() is not null)
        {
            return textHolder;
        }

        if (template.name == "EndPopUp")
        {
            return GameObject.Find("EndPopupSpawnPoint")?.transform;
        }

        var holder = new GameObject(template.name + "s");
        holder.transform.SetParent(transform, false);
        return holder.transform;
    }
}
