using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;

namespace Skyhaul.Engine.UI;

/// <summary>
/// The enabled canvases and what their graphics cover. Draw order: canvases by sorting order, then each canvas's
/// tree depth-first; a pointer press goes to the last-drawn raycast target under it.
/// </summary>
internal sealed class UiSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _ordered = new();
    private readonly List<Canvas> _sorted = new();

    public void Add(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
        }
    }

    public void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>Canvases sorted by sorting order (stable by creation); the list is reused.</summary>
    public List<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        _sorted.AddRange(_canvases);
        _sorted.Sort(static (a, b) => a.sortingOrder != b.sortingOrder
            ? a.sortingOrder.CompareTo(b.sortingOrder)
            : a.CreationIndex.CompareTo(b.CreationIndex));
        return _sorted;
    }

    /// <summary>Product of the canvas-group alphas from the object up to its canvas.</summary>
    public static float GroupAlpha(GameObject go)
    {
        float a = 1f;
        for (Transform? t = go.transform; t is not null; t = t.parent)
        {
            CanvasGroup? g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.engineEnabled)
            {
                a *= Math.Clamp(g.alpha, 0f, 1f);
            }
        }

        return a;
    }

    public bool GroupInteractable(GameObject go) => EveryGroupAllows(go, static g => g.interactable);

    private static bool GroupBlocks(GameObject go) => EveryGroupAllows(go, static g => g.blocksRaycasts);

    /// <summary>Whether no enabled canvas group from the object up to its canvas turns the flag off.</summary>
    private static bool EveryGroupAllows(GameObject go, Func<CanvasGroup, bool> flag)
    {
        for (Transform? t = go.transform; t is not null; t = t.parent)
        {
            CanvasGroup? g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.engineEnabled && !flag(g))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Handles a pointer press at a screen point: true when a UI raycast target took it (a button under it is pressed).
    /// </summary>
    public bool HandlePress(Vector2 point, bool suspended)
    {
        Graphic? g = TopTargetAt(point, suspended, out bool taken);
        if (g is null)
        {
            return taken;
        }

        Button? button = g.gameObject.GetComponentInParent<Button>();
        if (button is not null && button.engineEnabled)
        {
            try
            {
                button.Press();
            }
            catch (Exception e)
            {
                Debug.LogError($"{button}: a press handler failed: {e}");
            }
        }

        return true;
    }

    /// <summary>
    /// Whether a press at <paramref name="point"/> would land on an interactable button: false when it would land on
    /// a plain graphic, null when no UI would take it (it would go on to the world).
    /// </summary>
    public bool? PressableAt(Vector2 point, bool suspended)
    {
        Graphic? g = TopTargetAt(point, suspended, out bool taken);
        if (g is null)
        {
            return taken ? false : null;
        }

        Button? button = g.gameObject.GetComponentInParent<Button>();
        return button is { engineEnabled: true, interactable: true } && GroupInteractable(button.gameObject);
    }

    // The top-most graphic that takes presses at the point; none, with `taken` set when an overlay swallows the press.
    private Graphic? TopTargetAt(Vector2 point, bool suspended, out bool taken)
    {
        taken = false;
        List<Canvas> canvases = SortedCanvases();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            Canvas canvas = canvases[ci];
            if (suspended && !canvas.receivesInputWhileSuspended)
            {
                continue;
            }

            _ordered.Clear();
            Collect(canvas.gameObject, _ordered);
            for (int i = _ordered.Count - 1; i >= 0; i--)
            {
                Graphic g = _ordered[i];
                if (!g.raycastTarget || g.gameObject.GetComponent<RectTransform>() is not { } rt || !GroupBlocks(g.gameObject))
                {
                    continue;
                }

                (Vector2 min, Vector2 size) = rt.GetScreenRect();
                if (point.X < min.X || point.Y < min.Y || point.X > min.X + size.X || point.Y > min.Y + size.Y)
                {
                    continue;
                }

                return g;
            }

            if (suspended)
            {
                // An overlay canvas swallows every press while it is up.
                taken = true;
                return null;
            }
        }

        taken = suspended;
        return null;
    }

    /// <summary>Appends the tree's enabled graphics in draw order.</summary>
    public static void Collect(GameObject go, List<Graphic> into)
    {
        if (!go.activeSelf)
        {
            return;
        }

        List<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.engineEnabled)
            {
                into.Add(g);
            }
        }

        List<Transform> children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].gameObject, into);
        }
    }
}
