/*
 * Assembles a playable round in code, from the inside out: sprites and collision rules first, then
 * the objects that stand in the field, then the templates that are copied during play, and last
 * the controller that receives references to them. The build methods share no fields; what one
 * makes reaches the next as a return value, an out parameter or an argument. Pace values come from
 * the game state through RoundPace, while the other tuning values are set here. Drawing order is
 * fixed by sorting numbers spread over the builders, so a new sprite has to be placed among them.
 */
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;
using Skyhaul.Game.Audio;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Round;

namespace Skyhaul.Game.Scenes;

/// <summary>
/// Builds the round scene (build index 2): camera and field, the craft, the item, particle and value-text templates,
/// the pool, the interface and the round controller with its scene data. The values are explained in docs/TUNING.md.
/// </summary>
public static partial class RoundScene
{
    public const int DefaultPoolCount = 160;

    /// <summary>Half the visible height in world units: the field is 5.625 × 10 units on the 720 × 1280 screen.</summary>
    public const float CameraHalfHeight = 5f;

    public static void Build(Scene scene) => Build(scene, DefaultPoolCount);

    /// <summary>Builds the scene with <paramref name="poolCount"/> ready copies of each short-lived object.</summary>
    public static void Build(Scene scene, int poolCount)
    {
        // The art has to exist before the builders run: they assign its sprites, and the field
        // even reads the background's size.
        GameArt.Build();
        SetUpLayers();
        BuildCameraAndField();
        Player player = BuildCraft(out Animator craftAnim);
        // The particle template comes before the item because the item's emitter keeps a reference
        // to it.
        GameObject particle = BuildParticleTemplate();
        GameObject item = BuildItemTemplate(particle);

        GameObject canvas = RoundUi.Canvas("RoundCanvas", 0);
        GameObject textHolder = RoundUi.Stretched(canvas, "TextHolder");
        GameObject valueText = BuildValueTextTemplate();

        var poolObject = new GameObject("Pool");
        Pool pool = poolObject.AddComponent<Pool>();
        pool.poolCount = poolCount;
        pool.textHolder = textHolder.transform;

        var controllerObject = new GameObject("MainGameManager");
        MainGameManager mgm = controllerObject.AddComponent<MainGameManager>();
        mgm.itemObj = item;
        mgm.valueText = valueText;
        // Eight falling weights that add up to 100, so a change to one is best balanced in
        // another.
        mgm.itemSpawnChances = [30f, 22f, 16f, 11f, 8f, 6f, 4f, 3f];
        // The game state has fixed the round's storage and shrink level before this scene is built.
        RoundPace pace = RoundPace.For(GameManager.gm is { storageCount: > 0 } gm ? gm.storageCount : RoundPace.FirstSlots, GameManager.gm?.shrinkIndex ?? 0);
        // Without a game state, or with no storage set, the round falls back to 5 slots; without a
        // game state the shrink index is 0. That gives delays of 0.5 to 1.0, 5 to 7 items and
        // speed 1.1. With 21 slots the delays are multiplied by 0.75, giving 0.375 to 0.75, and
        // the items become 7 to 9. The delay stops shrinking at 15 slots, where 30 / (30 + 10)
        // reaches 0.75.
        mgm.delayBetweenSpawnsMinMax = pace.DelayBetweenSpawns;
        mgm.initialItemsNumRange = pace.InitialItems;
        mgm.spawnOffset = 2.5f;
        mgm.itemSpeed = pace.ItemSpeed;
        mgm.itemSpeedRange = new Vector2(-0.3f, 0.3f);
        mgm.delayToStart = 3f;
        mgm.delayToOnboarding = 0.5f;
        mgm.playerAnim = craftAnim;
        // The result texts are halves that go around an amount: the newline closing each start
        // puts the number on its own line, and the space opening each end keeps it off the word.
        mgm.loseTextStart = "Enemy cargo!\nYou keep\n";
        mgm.loseTextEnd = " energy";
        mgm.winTextStart = "Storage full!\nYou earned\n";
        mgm.winTextEnd = " energy";
        mgm.adWatchedTextStart = "Reward tripled!\nYou earned\n";
        mgm.adWatchedTextEnd = " energy";
        mgm.player = player;
        BuildInterface(canvas, mgm);
    }

    /// <summary>Physics layer of the craft.</summary>
    public const int CraftLayer = 9;

    /// <summary>Physics layer of the beam particles: they only ever need to meet the craft.</summary>
    public const int ParticleLayer = 8;

    // Hundreds of particle triggers checked against every item would dominate the physics step.
    private static void SetUpLayers()
    {
        // Goes through all 32 layers and leaves only the pair 8 and 9 on. Particles therefore
        // ignore each other (8 with 8) and the items, which are given no layer here.
        for (int layer = 0; layer < 32; layer++)
        {
            Physics2D.SetLayerCollision(ParticleLayer, layer, layer == CraftLayer);
        }
    }

    private static void BuildCameraAndField()
    {
        var camObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camObject.transform.position = new Vector3(0, 0, -10);
        Camera cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = CameraHalfHeight;
        cam.backgroundColor = Color.FromHex(0x10183A);

        var field = new GameObject("Field");
        SpriteRenderer bg = field.AddComponent<SpriteRenderer>();
        bg.sprite = GameArt.Background;
        bg.sortingOrder = -100;
        Vector2 ws = GameArt.Background.worldSize;
        float halfWidth = CameraHalfHeight * 720f / 1280f;
        // Dividing by the sprite's own size makes the result independent of the artwork: the field
        // becomes 5.7375 × 10.2 units, 2% more than the visible 5.625 × 10, so no gap shows at the
        // edges.
        field.transform.localScale = new Vector3(halfWidth * 2.04f / ws.X, CameraHalfHeight * 2.04f / ws.Y, 1);
    }

    /// <summary>
    /// The root carries the collider and the Player component, and the children carry the pictures.
    /// The catching area thus follows the hovering but not the small bob. The body's animator goes
    /// out to the round controller.
    /// </summary>
    private static Player BuildCraft(out Animator craftAnim)
    {
        var craft = new GameObject("Player") { tag = "Player", layer = CraftLayer };
        CircleCollider2D trigger = craft.AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;
        trigger.radius = 0.45f;
        Player player = craft.AddComponent<Player>();
        player.floatRange = 1.2f;
        player.collectionSounds = [SoundKeys.Collect1, SoundKeys.Collect2, SoundKeys.Collect3];
        player.loseSounds = [SoundKeys.Lose];

        // Hung on the root rather than the body, so the shadow stays still while the craft bobs.
        // Order 9 puts it above the items (5) and below the craft (20).
        var shadow = new GameObject("CraftShadow");
        shadow.transform.SetParent(craft.transform, false);
        shadow.transform.localPosition = new Vector3(0.08f, -0.35f, 0);
        shadow.transform.localScale = new Vector3(1.1f, 0.45f, 1);
        SpriteRenderer shadowSr = shadow.AddComponent<SpriteRenderer>();
        shadowSr.sprite = GameArt.Shadow;
        shadowSr.sortingOrder = 9;

        // The bobbing lives on a child so that it never fights the hovering, which moves the root.
        var body = new GameObject("CraftBody");
        body.transform.SetParent(craft.transform, false);
        SpriteRenderer sr = body.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.Craft;
        sr.sortingOrder = 20;
        craftAnim = body.AddComponent<Animator>();
        craftAnim.kind = TweenKind.Bob;
        craftAnim.amplitude = 0.08f;
        craftAnim.period = 1.6f;
        return player;
    }

    private static GameObject BuildParticleTemplate()
    {
        GameObject particle = GameObject.CreateTemplate("BeamParticle");
        particle.layer = ParticleLayer;
        SpriteRenderer sr = particle.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.Particle;
        // Below the items: a press is taken by the top-most collider, and a particle must never steal a tap.
        sr.sortingOrder = 4;
        sr.additive = true;
        CircleCollider2D c = particle.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = 0.5f;
        particle.AddComponent<TractorBeamParticle>();
        return particle;
    }

    private static GameObject BuildItemTemplate(GameObject particle)
    {
        GameObject item = GameObject.CreateTemplate("Item");
        item.tag = "Item";
        SpriteRenderer sr = item.AddComponent<SpriteRenderer>();
        sr.sortingOrder = 5;
        Rigidbody2D rb = item.AddComponent<Rigidbody2D>();
        rb.mass = 0.1f;
        rb.linearDamping = 1.5f;
        // Solid, unlike the craft's trigger, and also the area that takes a tap. At scale 1 an
        // item meets the craft when their centres are 0.42 + 0.45 = 0.87 apart.
        CircleCollider2D c = item.AddComponent<CircleCollider2D>();
        c.radius = 0.42f;
        AudioSource blip = item.AddComponent<AudioSource>();
        blip.clip = GameSounds.Find(SoundKeys.ItemBlip);
        blip.volume = 0.5f;
        ItemObject io = item.AddComponent<ItemObject>();
        io.enemyChance = 0.1f;
        io.startPullingSounds = [SoundKeys.Pull1, SoundKeys.Pull2];

        // The ray and the emitter both belong to this object, so switching it off stops the whole
        // beam.
        GameObject beam = ChildTemplate(item, "TractorBeam");
        GameObject ray = ChildTemplate(beam, "BeamRay");
        SpriteRenderer raySr = ray.AddComponent<SpriteRenderer>();
        raySr.sprite = GameArt.Beam;
        raySr.sortingOrder = 3;
        raySr.additive = true;
        ray.AddComponent<BeamRay>().width = 1.6f;
        ParticleEmitter emitter = beam.AddComponent<ParticleEmitter>();
        emitter.tractorBeamParticle = particle;
        // One particle every 0.05 seconds is 20 a second, so 160 copies last a single beam 8
        // seconds if none comes back. Weigh this against the pool count when changing either.
        emitter.delayBetweenParticles = 0.05f;
        emitter.spawnRange = 0.3f;
        emitter.particleSpeed = 3f;
        emitter.speedVariation = 1f;
        emitter.growSpeed = 3f;
        emitter.sizeMinMax = new Vector2(1.2f, 2f);

        // Both effects are drawn behind the item (4 against 5) and scaled up, so they show around
        // its rim.
        GameObject good = ChildTemplate(item, "GoodParticles");
        SpriteRenderer goodSr = good.AddComponent<SpriteRenderer>();
        goodSr.sprite = GameArt.GoodEffect;
        goodSr.sortingOrder = 4;
        goodSr.additive = true;
        good.transform.localScale = new Vector3(1.4f, 1.4f, 1);
        Animator goodSpin = good.AddComponent<Animator>();
        goodSpin.kind = TweenKind.Spin;
        goodSpin.period = 3f;

        GameObject bad = ChildTemplate(item, "BadParticles");
        SpriteRenderer badSr = bad.AddComponent<SpriteRenderer>();
        badSr.sprite = GameArt.BadEffect;
        badSr.sortingOrder = 4;
        bad.transform.localScale = new Vector3(1.35f, 1.35f, 1);
        Animator badPulse = bad.AddComponent<Animator>();
        badPulse.kind = TweenKind.Pulse;
        badPulse.amplitude = 0.1f;
        badPulse.period = 0.7f;

        io.tractorBeam = beam;
        io.goodParticles = good;
        io.badParticles = bad;
        return item;
    }

    /// <summary>
    /// Children are made as templates too, like their parent. Passing false keeps the local
    /// position, so the child sits at the parent's origin.
    /// </summary>
    private static GameObject ChildTemplate(GameObject parent, string name)
    {
        GameObject child = GameObject.CreateTemplate(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    /// <summary>
    /// This is an interface text, so its copies need a parent on the canvas; the pool is given the
    /// text holder for that.
    /// </summary>
    private static GameObject BuildValueTextTemplate()
    {
        GameObject t = GameObject.CreateTemplate("ValueText");
        t.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 70));
        Text text = t.AddComponent<Text>();
        text.fontSize = 48;
        // Firm edges: the white value floats over the silver craft and the bright items.
        text.outline = true;
        text.shadow = true;
        t.AddComponent<TextMoveFade>();
        return t;
    }
}
