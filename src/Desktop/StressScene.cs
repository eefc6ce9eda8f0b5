/*
 * Builds a scene that keeps the renderer busy, with a label on a canvas above it. Register hands
 * Build to the SceneManager under BuildIndex, so it has to run before the scene can be loaded by
 * that number. Build calls Spawn for each sprite, and Spawn derives phase and speed from the index
 * alone, so every build starts alike.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;

namespace Skyhaul.Desktop;

/// <summary>A busy scene for measuring the frame rate: 500 turning item sprites and 2,000 additive particles.</summary>
public static class StressScene
{
    public const int BuildIndex = 90;

    public static void Register() => SceneManager.Register(BuildIndex, "Stress", Build);

    private static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        for (int i = 0; i < 500; i++)
        {
            // The remainders keep both indexes in range while cycling through levels and kinds.
            Spawn(GameArt.Level(i % GameArt.LevelCount, i % GameArt.KindCount), i, additive: false, 0.9f, 1.2f);
        }

        for (int i = 0; i < 2000; i++)
        {
            Spawn(GameArt.Particle, i, additive: true, 0.6f, 3f);
        }

        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var label = new GameObject("Fps");
        label.transform.SetParent(canvasObject.transform, false);
        label.AddComponent<RectTransform>().Set(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(700, 80));
        Text text = label.AddComponent<Text>();
        text.fontSize = 44;
        text.outline = true;
        label.AddComponent<FpsLabel>();
    }

    private static void Spawn(Sprite sprite, int i, bool additive, float scale, float speed)
    {
        var go = new GameObject(additive ? "Particle" : "Item");
        go.transform.localScale = new Vector3(scale, scale, 1);
        SpriteRenderer r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.additive = additive;
        // Additive blending adds to the colours already drawn, so particles take the higher order.
        r.sortingOrder = additive ? 1 : 0;
        Drifter d = go.AddComponent<Drifter>();
        d.phase = i * 0.618f;
        // Gives seven speeds, from 0.5 to about 1.36 times the base: 1.5 to about 4.07 for
        // particles.
        d.speed = speed * (0.5f + (i % 7) / 7f);
    }
}
