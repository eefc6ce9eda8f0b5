using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Engine.UI;

/// <summary>
/// Lays a UI object out inside its parent's rectangle: anchors (0..1 of the parent), a pivot (0..1 of itself),
/// an offset of the pivot from the anchors and a size added to the anchors' span, both in reference units.
/// Changing any of them moves the object's transform at once; after that the transform is the truth, so code
/// may move the object freely.
/// </summary>
public sealed class RectTransform : EngineComponent
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    /// <summary>Size in screen pixels before the transform's scale.</summary>
    public Vector2 rectSize { get; private set; }

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Apply(); } }

    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Apply(); } }

    public Vector2 pivot { get => _pivot; set { _pivot = value; Apply(); } }

    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Apply(); } }

    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Apply(); } }

    /// <summary>Sets everything in one go: anchored at one point with a fixed size.</summary>
    public void Set(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
        _pivot = pivotPoint ?? new Vector2(0.5f, 0.5f);
        Apply();
    }

    /// <summary>Stretches over the parent, inset by <paramref name="inset"/> reference units on each side.</summary>
    public void Stretch(float inset = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = new Vector2(-2 * inset, -2 * inset);
        _pivot = new Vector2(0.5f, 0.5f);
        Apply();
    }

    /// <summary>Bottom-left corner and size of the object's rectangle on screen, scale included.</summary>
    public (Vector2 min, Vector2 size) GetScreenRect()
    {
        Vector3 p = transform.position;
        Vector3 s = transform.lossyScale;
        var size = new Vector2(rectSize.X * Math.Abs(s.X), rectSize.Y * Math.Abs(s.Y));
        return (new Vector2(p.X - size.X * _pivot.X, p.Y - size.Y * _pivot.Y), size);
    }

    /// <summary>Recomputes the transform's position and the size from the parent's rectangle.</summary>
    public void Apply()
    {
        if (!HasObject)
        {
            return;
        }

        (Vector2 pMin, Vector2 pSize, float scale) = ParentRect();
        Vector2 aMin = pMin + pSize * _anchorMin;
        Vector2 aMax = pMin + pSize * _anchorMax;
        rectSize = Vector2.Max(Vector2.Zero, aMax - aMin + _sizeDelta * scale);
        Vector2 pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition * scale;
        transform.position = new Vector3(pivotPos.X, pivotPos.Y, 0);
    }

    private (Vector2 min, Vector2 size, float scale) ParentRect()
    {
        Transform? parent = transform.parent;
        Canvas? canvas = gameObject.GetComponentInParent<Canvas>();
        float scale = canvas?.scaleFactor ?? 1f;
        if (parent?.gameObject.GetComponent<RectTransform>() is { } pr)
        {
            (Vector2 min, Vector2 size) = pr.GetScreenRect();
            return (min, size, scale);
        }

        return (Vector2.Zero, new Vector2(Screen.width, Screen.height), scale);
    }
}
