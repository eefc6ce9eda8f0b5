/*
 * Measures one frame of a synthetic scene that uses sprites, physics, UI, coroutines, audio and
 * input together. Setup registers and loads the scene that BuildScene makes, finds the screen
 * point of the craft, runs 300 warm-up frames through the benchmark method itself and lets
 * EnsureBusy refuse a scene in which some part is idle. Each Frame queues a press and a touch,
 * advances the runtime and collects the draw list. The nested behaviours keep the load going, and
 * their counters are the evidence EnsureBusy reads.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.UI;

namespace Skyhaul.Bench;

/// <summary>
/// One headless frame of a busy round: 500 items (sprite, body, collider, one per-frame component) drawn to a
/// craft's trigger, one of them recycled per frame as a pool does; 2,000 particles (sprite and a small mover); two
/// canvases of texts and images; routines; a sound; a pointer press and a touch on every frame. The render
/// collection is part of the frame, as in the desktop host.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private const int BenchScene = 90;
    private HeadlessHost _host = null!;
    private ScriptedInput _input = null!;
    /// <summary>
    /// Shared by the craft and the items, because either may be the one under the pointer; it is
    /// static so that both nested classes can reach it, and it counts on without being reset.
    /// </summary>
    private static int s_presses;
    private Vector2 _pressPoint;

    [GlobalSetup]
    public void Setup()
    {
        _input = new ScriptedInput();
        _host = new HeadlessHost(new EngineOptions { Seed = 7, Input = _input, DeterministicOperations = true }, 1f / 60f);
        SceneManager.Register(BenchScene, "bench", BuildScene);
        SceneManager.LoadScene(BenchScene);
        // The scene has to be built before Camera.main is read below, so one step runs between
        // loading it and working out the press point.
        _host.Step();
        // On the craft, under which items crowd: a press always hits one of them.
        Vector3 screen = Camera.main!.WorldToScreenPoint(Vector3.Zero);
        _pressPoint = new Vector2(screen.X, screen.Y);
        // These 300 frames are five seconds of game time: enough for the 0.1 s routine to tick
        // many times and for Recycler to get past its first 250 frames, after which the number of
        // active items stays level.
        for (int i = 0; i < 300; i++)
        {
            Frame();
        }

        EnsureBusy();
    }

    /// <summary>A benchmark of a frame that quietly does nothing would measure nothing.</summary>
    private void EnsureBusy()
    {
        int sprites = _host.Runtime.CollectRenderFrame().SpriteCount;
        int ui = _host.Runtime.CollectRenderFrame().UiCount;
        int contacts = GameObject.FindObjectOfType<CraftSensor>()!.contacts;
        int ticks = GameObject.FindObjectOfType<Ticker>()!.ticks;
        // The sprite limit follows from Recycler: with 250 of the 500 items switched off, 2,000
        // particles, 250 items and the craft leave 2,251 sprites. The canvases hold 14 images and
        // texts, one more than the limit asks for. The other three counters need only have moved
        // at all.
        if (sprites < 2250 || ui < 13 || contacts == 0 || s_presses == 0 || ticks == 0)
        {
            throw new InvalidOperationException($"The scene is not busy: {sprites} sprites, {ui} UI, {contacts} contacts, {s_presses} presses, {ticks} ticks.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        // Input is queued before the runtime advances, so that this very frame handles it. The
        // method returns the sprite count so that the collected draw list is used.
        _input.Press(_pressPoint);
        _input.Touch(_pressPoint);
        _host.Runtime.Frame(1f / 60f);
        return _host.Runtime.CollectRenderFrame().SpriteCount;
    }

    private static void BuildScene(Scene scene)
    {
        var atlas = new Texture("atlas", new ImageData(64, 64));
        var itemSprite = new Sprite("item", atlas, new RectInt(0, 0, 32, 32), 128f);
        var particleSprite = new Sprite("particle", atlas, new RectInt(32, 0, 8, 8), 128f);

        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();

        var craft = new GameObject("craft") { tag = "Player" };
        // A trigger of radius 1 at the origin covers the middle of the item grid, so items resting
        // at their homes keep raising OnTriggerStay2D.
        CircleCollider2D craftTrigger = craft.AddComponent<CircleCollider2D>();
        craftTrigger.radius = 1f;
        craftTrigger.isTrigger = true;
        craft.AddComponent<SpriteRenderer>().sprite = itemSprite;
        craft.AddComponent<CraftSensor>();

        for (int i = 0; i < 500; i++)
        {
            var item = new GameObject("item") { tag = "Item" };
            // Homes form a grid of 25 columns and 20 rows, from (-2.5, -4.5) to (2.3, 4.05). Item
            // 137 is in column 12, row 5, which puts it at (-0.1, -2.25).
            var home = new Vector2(-2.5f + (i % 25) * 0.2f, -4.5f + (i / 25) * 0.45f);
            item.transform.position = new Vector3(home, 0);
            item.AddComponent<SpriteRenderer>().sprite = itemSprite;
            Rigidbody2D body = item.AddComponent<Rigidbody2D>();
            body.linearDamping = 0.5f;
            body.velocity = new Vector2(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f));
            item.AddComponent<CircleCollider2D>().radius = 0.12f;
            // Added after the renderer and the body, because Awake looks both up. The home can be
            // set afterwards, as only FixedUpdate reads it.
            item.AddComponent<ItemDrift>().home = home;
        }

        for (int i = 0; i < 2000; i++)
        {
            var particle = new GameObject("particle");
            particle.transform.position = new Vector3(Rand.Range(-2.8f, 2.8f), Rand.Range(-5f, 5f), 0);
            SpriteRenderer r = particle.AddComponent<SpriteRenderer>();
            r.sprite = particleSprite;
            r.sortingOrder = 2;
            r.additive = true;
            // The vertical speed is at least 0.2, so particles only ever rise, which is what
            // ParticleMover's wrap counts on.
            particle.AddComponent<ParticleMover>().velocity = new Vector2(Rand.Range(-0.5f, 0.5f), Rand.Range(0.2f, 1f));
        }

        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<CanvasGroup>();
        for (int i = 0; i < 6; i++)
        {
            var label = new GameObject("label");
            label.transform.SetParent(canvas.transform);
            // Labels hang from the top edge at offsets of -60, -130 and so on down to -410; each
            // is 60 high, leaving a gap of 10.
            label.AddComponent<RectTransform>().Set(new Vector2(0.5f, 1f), new Vector2(0, -60 - 70 * i), new Vector2(400, 60));
            label.AddComponent<Image>().sprite = itemSprite;
            var text = new GameObject("text");
            text.transform.SetParent(label.transform);
            text.AddComponent<RectTransform>().Stretch();
            text.AddComponent<Text>().text = "Energy 1.2K";
        }

        var button = new GameObject("button");
        button.transform.SetParent(canvas.transform);
        button.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(300, 90));
        button.AddComponent<Image>();
        button.AddComponent<Button>();

        var overlay = new GameObject("overlay");
        overlay.AddComponent<Canvas>().sortingOrder = 1;
        overlay.AddComponent<RectTransform>().Stretch();
        var counter = new GameObject("counter");
        counter.transform.SetParent(overlay.transform);
        counter.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        counter.AddComponent<Text>().text = "3";

        new GameObject("recycler").AddComponent<Recycler>();

        var ticker = new GameObject("ticker");
        // The clip sits on the same object as Ticker, whose EveryFrame routine fetches the source
        // with GetComponent.
        ticker.AddComponent<AudioSource>().clip = new AudioClip("blip", new short[441]);
        ticker.AddComponent<Ticker>();
    }

    private sealed class CraftSensor : Behaviour
    {
        /// <summary>
        /// Adds one for each item on each trigger callback, so it is a running total and not the
        /// number of items inside now.
        /// </summary>
        public int contacts;

        protected override void OnPointerDown() => s_presses++;

        protected override void OnTriggerStay2D(Collider2D other)
        {
            if (other.CompareTag("Item"))
            {
                contacts++;
            }
        }
    }

    private sealed class ItemDrift : Behaviour
    {
        public Vector2 home;
        private Rigidbody2D _body = null!;
        private SpriteRenderer _renderer = null!;

        protected override void Awake()
        {
            _body = GetComponent<Rigidbody2D>()!;
            _renderer = GetComponent<SpriteRenderer>()!;
        }

        /// <summary>
        /// A spring towards home: half a unit away gives a force of 2. With the body's damping it
        /// keeps the items spread over the grid instead of letting their starting velocities carry
        /// them off.
        /// </summary>
        protected override void FixedUpdate() => _body.AddForce((home - _body.position) * 4f);

        /// <summary>
        /// Alpha swings between 0.6 and 1, so each active item's renderer changes every frame.
        /// </summary>
        protected override void Update() => _renderer.color.a = 0.8f + 0.2f * MathF.Sin(Time.time);

        protected override void OnPointerDown() => s_presses++;
    }

    private sealed class ParticleMover : Behaviour
    {
        public Vector2 velocity;

        protected override void Update()
        {
            Vector3 p = transform.localPosition + new Vector3(velocity * Time.deltaTime, 0);
            // Only the top edge is tested because the particles rise; one passing y = 5 starts
            // again at -5 with its x kept.
            if (p.Y > 5f)
            {
                p.Y = -5f;
            }

            transform.localPosition = p;
        }
    }

    /// <summary>Takes one item out and puts one back every frame, as a pool does when items are collected and spawned.</summary>
    private sealed class Recycler : Behaviour
    {
        private readonly List<ItemDrift> _items = new();
        private int _next;

        protected override void Start() => GameObject.FindObjectsOfType(_items);

        /// <summary>
        /// The two indexes stay 250 apart. Frame 0 switches off item 0 and frame 250 switches it on
        /// again, so from then on half of the 500 items are out at any time, and each frame has one
        /// real deactivation and one real activation.
        /// </summary>
        protected override void Update()
        {
            GameObject leaving = _items[_next % _items.Count].gameObject;
            GameObject returning = _items[(_next + 250) % _items.Count].gameObject;
            leaving.SetActive(false);
            returning.SetActive(true);
            _next++;
        }
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// One instance serves every wait, so the routine does not create a new object per tick
        /// that would show in the memory figures.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0.1f);
        private Text? _text;
        public int ticks;

        protected override void Start()
        {
            _text = GameObject.FindObjectOfType<Text>();
            StartCoroutine(Tick());
            StartCoroutine(EveryFrame());
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                yield return _wait;
                ticks++;
            }
        }

        private IEnumerator EveryFrame()
        {
            AudioSource source = GetComponent<AudioSource>()!;
            while (true)
            {
                yield return null;
                // The touch queued each frame makes the first condition hold, so the clip starts
                // again as soon as it has finished but never overlaps itself.
                if (Input.touchCount > 0 && !source.isPlaying)
                {
                    source.Play();
                }

                if (_text is not null)
                {
                    // Changes a text's alpha between 0 and 1 every frame, so the UI is not wholly
                    // static.
                    _text.color.a = 0.5f + 0.5f * MathF.Sin(Time.time);
                }
            }
        }
    }
}
