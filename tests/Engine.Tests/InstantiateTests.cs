/*
 * Checks what GameObject.Instantiate copies, what it shares and when the copy starts to run.
 * Linker holds references to objects inside and outside the copied tree, and Counter holds private
 * collections, so the tests can tell a remapped reference from a kept one and a copied collection
 * from a shared one. Each test builds a template, copies it, and then compares the copy with the
 * template. The last test checks that copied colliders, bodies and sprites register with the
 * engine themselves.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Rendering;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class InstantiateTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    private sealed class Linker : Behaviour
    {
        public GameObject? inside;
        public Transform? insideTransform;
        public SpriteRenderer? insideRenderer;
        public GameObject? outside;
        public GameObject[] array = Array.Empty<GameObject>();
        public List<Component> list = new();
        public int value;
        public string text = "";
        public int awakes;
        /// <summary>
        /// Handlers are left out of a copy: the template keeps its one handler while the copy has
        /// none, so code that needs the event must subscribe again on each copy.
        /// </summary>
        public event Action? changed;

        public int ChangedHandlers => changed?.GetInvocationList().Length ?? 0;

        protected internal override void Awake() => awakes++;
    }

    [Fact]
    public void A_copy_is_deep_remaps_references_inside_its_tree_and_keeps_those_outside()
    {
        using HeadlessHost host = World.Empty();
        var outside = new GameObject("outside");
        GameObject template = GameObject.CreateTemplate("item");
        template.tag = "Item";
        var body = GameObject.CreateTemplate("body");
        body.transform.SetParent(template.transform);
        body.transform.localPosition = new Vector3(1, 2, 0);
        SpriteRenderer renderer = body.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = 4;
        Linker link = template.AddComponent<Linker>();
        link.inside = body;
        link.insideTransform = body.transform;
        link.insideRenderer = renderer;
        link.outside = outside;
        // Each collection mixes one object of the tree with one from outside it, so a copy that
        // remapped all elements, or none, would fail.
        link.array = new[] { body, outside };
        link.list = new List<Component> { renderer, outside.transform };
        link.value = 7;
        link.text = "seven";
        link.changed += () => { };
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);

        GameObject copy = GameObject.Instantiate(template, parent.transform);

        Linker c = copy.GetComponent<Linker>()!;
        GameObject copiedBody = copy.transform.GetChild(0).gameObject;
        Assert.NotSame(body, copiedBody);
        Assert.Equal("Item", copy.tag);
        Assert.Same(parent.transform, copy.transform.parent);
        // The parent is at (10, 0, 0), the copied root adds no offset and the body keeps its local
        // (1, 2, 0), which gives (11, 2, 0).
        Assert.Equal(new Vector3(11, 2, 0), copiedBody.transform.position);
        Assert.Same(copiedBody, c.inside);
        Assert.Same(copiedBody.transform, c.insideTransform);
        Assert.Same(copiedBody.GetComponent<SpriteRenderer>(), c.insideRenderer);
        Assert.Equal(4, c.insideRenderer!.sortingOrder);
        Assert.Same(outside, c.outside);
        Assert.Equal(new[] { copiedBody, outside }, c.array);
        Assert.Equal(new Component[] { c.insideRenderer, outside.transform }, c.list);
        Assert.Equal((7, "seven"), (c.value, c.text));
        Assert.Equal(0, c.ChangedHandlers);
        // The count is copied as 0 from the template, which never woke, and the copy's own Awake
        // raises it to 1.
        Assert.Equal(1, c.awakes);

        // The template is untouched and never runs.
        Assert.Same(body, link.inside);
        Assert.Equal(new[] { body, outside }, link.array);
        Assert.Equal(0, link.awakes);
        Assert.Equal(1, link.ChangedHandlers);
        Assert.Null(GameObject.Find("item"));
        Assert.NotNull(GameObject.Find("item(Clone)"));

        // Changing the copy leaves the template alone.
        c.list.Clear();
        // Writes to the copy's array and not to the template's, which would show here if the two
        // fields pointed at one array.
        c.array[0] = outside;
        Assert.Equal(2, link.list.Count);
        Assert.Same(body, link.array[0]);
    }

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// The comparer is part of what must be copied: with the default one, "A" and "a" would be
        /// two keys in the copy and the count below would be 1 instead of 2.
        /// </summary>
        private readonly Dictionary<string, int> _byName = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// Holds objects as elements, so copying it also has to replace the template's own object
        /// with the copy's.
        /// </summary>
        private readonly HashSet<GameObject> _seen = new();
        private readonly Queue<int> _queue = new();

        public void Add(string key, GameObject seen)
        {
            _byName[key] = _byName.GetValueOrDefault(key) + 1;
            _seen.Add(seen);
            _queue.Enqueue(1);
        }

        public (int, int, int) Counts(string key) => (_byName.GetValueOrDefault(key), _seen.Count, _queue.Count);

        public bool Saw(GameObject go) => _seen.Contains(go);
    }

    [Fact]
    public void Copies_do_not_share_collections_with_each_other_or_the_template()
    {
        using HeadlessHost host = World.Empty();
        GameObject template = GameObject.CreateTemplate("counter");
        Counter original = template.AddComponent<Counter>();
        original.Add("a", template);
        Counter first = GameObject.Instantiate(template).GetComponent<Counter>()!;
        Counter second = GameObject.Instantiate(template).GetComponent<Counter>()!;

        // Starting from the copied counts (1, 1, 1), the key "A" matches "a" and goes to 2 and the
        // queue grows to 2. The set stays at 1, because it already holds this object in place of
        // the template.
        first.Add("A", first.gameObject);

        // Copied with the template's content (its own object remapped) and comparer, then each on its own.
        Assert.Equal((2, 1, 2), first.Counts("a"));
        Assert.True(first.Saw(first.gameObject));
        Assert.True(second.Saw(second.gameObject));
        Assert.Equal((1, 1, 1), second.Counts("a"));
        Assert.Equal((1, 1, 1), original.Counts("a"));
        Assert.True(original.Saw(template));
    }

    [Fact]
    public void A_copy_of_an_inactive_scene_template_stays_inactive_until_activated()
    {
        using HeadlessHost host = World.Empty();
        var template = new GameObject("held");
        // Switched off before the component is added, so the template's Linker does not wake and
        // its count is still 0 when it is copied.
        template.SetActive(false);
        template.AddComponent<Linker>();

        GameObject copy = GameObject.Instantiate(template, new Vector3(3, 4, 0), 90f);
        Assert.False(copy.activeInHierarchy);
        Assert.Equal(0, copy.GetComponent<Linker>()!.awakes);
        Assert.Equal(new Vector3(3, 4, 0), copy.transform.position);
        Assert.Equal(90f, copy.transform.rotation);

        // The first activation is what wakes the copy; activating it does not touch the template,
        // whose count is checked last.
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Linker>()!.awakes);
        Assert.Equal(0, template.GetComponent<Linker>()!.awakes);
    }

    [Fact]
    public void Copies_of_physics_and_sprite_components_join_the_engine_on_their_own()
    {
        using HeadlessHost host = World.Empty();
        GameObject template = GameObject.CreateTemplate("ball");
        template.AddComponent<CircleCollider2D>();
        template.AddComponent<SpriteRenderer>();
        template.AddComponent<Rigidbody2D>().velocity = new Vector2(1, 0);

        GameObject a = GameObject.Instantiate(template);
        GameObject b = GameObject.Instantiate(template);
        // Two copies are made and one is destroyed, so the totals below also show that a destroyed
        // copy leaves the physics and sprite lists.
        GameObject.Destroy(a);
        host.Step();

        // One step at velocity (1, 0) has moved b slightly to the right, so the point lies just
        // beside the origin. The hit must be b's collider and not that of the template or of a.
        Assert.Same(b.GetComponent<CircleCollider2D>(), Physics2D.OverlapPoint(new Vector2(0.02f, 0)));
        Assert.True(b.transform.position.X > 0);
        // Three objects were given a body: the template, a and b. Only b may count, since the
        // template takes no part and a is gone.
        Assert.Equal(1, host.Runtime.Physics.BodyCount);
        Assert.Single(host.Runtime.Sprites.Items);
    }
}
