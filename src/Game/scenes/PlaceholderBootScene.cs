using Skyhaul.Engine;

namespace Skyhaul.Game;

/// <summary>
/// A stand-in boot scene until the real one arrives: a background, the product name, a craft hovering over a ring
/// of turning items, and a counter of seconds and of taps on the craft (each tap blips). Everything it needs lives in this file.
/// </summary>
public static class PlaceholderBootScene
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();

        var background = new GameObject("Background");
        SpriteRenderer bg = background.AddComponent<SpriteRenderer>();
        bg.sprite = GameArt.Background;
        bg.sortingOrder = -100;
        // Cover the 9:16 view whatever the picture's own size.
        Vector2 size = GameArt.Background.worldSize;
        float cover = Math.Max(10f * 9f / 16f / size.X, 10f / size.Y);
        background.transform.localScale = new Vector3(cover, cover, 1);

        for (int i = 0; i < 8; i++)
        {
            var item = new GameObject($"Item {i}");
            SpriteRenderer r = item.AddComponent<SpriteRenderer>();
            r.sprite = GameArt.Level(i % GameArt.LevelCount, i);
            Orbit orbit = item.AddComponent<Orbit>();
            orbit.angle = i * MathF.Tau / 8f;
        }

        var craft = new GameObject("Craft");
        SpriteRenderer craftRenderer = craft.AddComponent<SpriteRenderer>();
        craftRenderer.sprite = GameArt.Craft;
        craftRenderer.sortingOrder = 10;
        craft.AddComponent<CircleCollider2D>().radius = GameArt.Craft.worldSize.X * 0.5f;
        Hover hover = craft.AddComponent<Hover>();
        AudioSource blip = craft.AddComponent<AudioSource>();
        blip.clip = GameSounds.Build().FirstOrDefault(c => c.name == SoundKeys.Button);
        hover.blip = blip;

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        Label(canvas, "Title", Application.productName, new Vector2(0, 440), 96);
        Text counter = Label(canvas, "Counter", "", new Vector2(0, -440), 44);
        Label(canvas, "Hint", "Tap the craft", new Vector2(0, -520), 32).color = new Color(1, 1, 1, 0.7f);
        Counter c = counter.gameObject.AddComponent<Counter>();
        c.hover = hover;
    }

    private static Text Label(GameObject canvas, string name, string content, Vector2 position, float size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), position, new Vector2(680, size * 1.5f));
        Text text = go.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.outline = true;
        return text;
    }

    /// <summary>Bobs the craft up and down, and counts taps on it with a blip.</summary>
    private sealed class Hover : Behaviour
    {
        public int taps;
        public AudioSource? blip;

        protected override void Update()
        {
            float t = Time.time;
            transform.position = new Vector3(MathF.Sin(t * 0.9f) * 1.2f, MathF.Sin(t * 2f) * 0.3f, 0);
            transform.rotation = MathF.Sin(t * 1.3f) * 8f;
        }

        protected override void OnPointerDown()
        {
            taps++;
            blip?.Play();
        }
    }

    /// <summary>Circles an item round the middle of the view, turning it as it goes.</summary>
    private sealed class Orbit : Behaviour
    {
        public float angle;

        protected override void Update()
        {
            angle += Time.deltaTime * 0.6f;
            transform.position = new Vector3(MathF.Cos(angle) * 2.1f, MathF.Sin(angle) * 2.1f, 0);
            transform.rotation += Time.deltaTime * 90f;
        }
    }

    /// <summary>Shows the seconds since boot and the taps on the craft.</summary>
    private sealed class Counter : Behaviour
    {
        public Hover? hover;
        private Text? _text;

        protected override void Awake() => _text = GetComponent<Text>();

        protected override void Update()
        {
            if (_text is not null)
            {
                _text.text = $"{Time.time:0.0} s   taps {hover?.taps ?? 0}";
            }
        }
    }
}
