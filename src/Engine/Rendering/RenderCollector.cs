/*
 * Rebuilds one shared RenderFrame from the engine's current state each time Collect runs. The main
 * camera supplies the view and background, then sprites are filtered, sorted by key and added, and
 * finally the UI is added canvas by canvas. The key, order and graphics buffers are kept between
 * runs to avoid allocating. The returned frame is therefore valid only until the next Collect,
 * which clears it.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.UI;

namespace Skyhaul.Engine.Rendering;

/// <summary>Turns the live renderers and UI into a <see cref="RenderFrame"/>, reusing its buffers.</summary>
internal sealed class RenderCollector
{
    private readonly EngineRuntime _runtime;
    private readonly RenderFrame _frame = new();
    private readonly List<Graphic> _graphics = new();
    private long[] _keys = new long[1024];
    private SpriteRenderer[] _order = new SpriteRenderer[1024];

    public RenderCollector(EngineRuntime runtime) => _runtime = runtime;

    public RenderFrame Collect()
    {
        _frame.Clear();
        Camera? cam = _runtime.Cameras.Main;
        _frame.HasCamera = cam is not null;
        if (cam is not null)
        {
            Vector3 p = cam.transform.position;
            _frame.CameraPosition = new Vector2(p.X, p.Y);
            _frame.CameraHalfHeight = cam.orthographicSize;
            _frame.Background = cam.backgroundColor;
            CollectSprites();
        }

        // Runs without a camera too, so UI still appears when no sprites are collected.
        CollectUi();
        return _frame;
    }

    private void CollectSprites()
    {
        List<SpriteRenderer> items = _runtime.Sprites.Items;
        int n = items.Count;
        // Old contents need no copying when the arrays grow, since both are refilled from index 0
        // below.
        if (_keys.Length < n)
        {
            _keys = new long[n * 2];
            _order = new SpriteRenderer[n * 2];
        }

        int count = 0;
        for (int i = 0; i < n; i++)
        {
            SpriteRenderer r = items[i];
            if (r.sprite is null || r.color.a <= 0f)
            {
                continue;
            }

            // Sorting order in the high bits, creation in the low ones: a stable order without a comparer.
            _keys[count] = ((long)(r.sortingOrder + 32768) << 40) | (r.CreationIndex & 0xFF_FFFF_FFFF);
            _order[count] = r;
            count++;
        }

        // Sorts both arrays together by key, lowest first. Order -1 with index 9 gives 32767 *
        // 2^40 + 9, which precedes order 0 with index 3 at 32768 * 2^40 + 3. Array.Sort is not
        // stable, so the creation index is what settles equal sorting orders.
        Array.Sort(_keys, _order, 0, count);
        for (int i = 0; i < count; i++)
        {
            SpriteRenderer r = _order[i];
            Transform t = r.transform;
            Vector3 pos = t.position;
            Vector3 scale = t.lossyScale;
            Vector2 size = r.sprite!.worldSize * new Vector2(scale.X, scale.Y);
            // Only an exact zero is dropped; a negative size from a mirrored scale goes through.
            if (size.X == 0 || size.Y == 0)
            {
                continue;
            }

            _frame.AddSprite(new SpriteCommand(r.sprite, new Vector2(pos.X, pos.Y), size, t.rotation, r.color, r.flipX, r.flipY, r.additive));
        }

        // Drops the references so that the reused array does not keep removed renderers alive.
        Array.Clear(_order, 0, count);
    }

    private void CollectUi()
    {
        foreach (Canvas canvas in _runtime.Ui.SortedCanvases())
        {
            float scale = canvas.scaleFactor;
            _graphics.Clear();
            UiSystem.Collect(canvas.gameObject, _graphics);
            foreach (Graphic g in _graphics)
            {
                RectTransform? rt = g.gameObject.GetComponent<RectTransform>();
                if (rt is null)
                {
                    continue;
                }

                float alpha = UiSystem.GroupAlpha(g.gameObject);
                Color c = g.color;
                // Changes only the local copy; otherwise the group's alpha would compound from
                // frame to frame.
                c.a *= alpha;
                Button? button = g.gameObject.GetComponent<Button>();
                if (button is not null && (!button.interactable || !_runtime.Ui.GroupInteractable(g.gameObject)))
                {
                    c *= button.disabledTint;
                }

                // Tested after the group alpha and disabled tint, as either can make a graphic
                // invisible.
                if (c.a <= 0.001f)
                {
                    continue;
                }

                (Vector2 min, Vector2 size) = rt.GetScreenRect();
                if (g is Image img)
                {
                    _frame.AddUi(new UiCommand(false, min, size, c, img.sprite, img.border, img.borderScale * scale, null, 0, TextAnchor.MiddleCenter, false, false));
                }
                else if (g is Text txt && !string.IsNullOrEmpty(txt.text))
                {
                    // Abs keeps the size positive under a mirrored scale: font size 20, canvas
                    // scale 1.5 and Y scale -2 give 60 pixels.
                    float fontPx = txt.fontSize * scale * Math.Abs(g.transform.lossyScale.Y);
                    float minPx = txt.minFontSize * scale * Math.Abs(g.transform.lossyScale.Y);
                    _frame.AddUi(new UiCommand(true, min, size, c, null, default, 1f, txt.text, fontPx, txt.alignment, txt.wrap, txt.outline, minPx, txt.shadow));
                }
            }
        }
    }
}
