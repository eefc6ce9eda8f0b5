/*
 * Runs one pooled item from spawn to return. AssignItem decides what the item is and where it
 * heads, OnEnable clears what its last life left, and FixedUpdate then moves it and counts its
 * time outside the field. A tap enters through Update or OnPointerDown, and FirstRoundGuide calls
 * StartPulling directly. While isBeingPulled is set, a force towards the craft replaces the drift,
 * and the item stands in the player's itemsBeingPulled list. Deactivating the object ends the life
 * and takes it off that list.
 */
using System.Collections;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Rendering;
using Skyhaul.Game.Presentation;

namespace Skyhaul.Game.Round;

/// <summary>
/// One drifting item: ordinary, enemy or special by chance; drifts with an eased speed, is pulled to the craft
/// when tapped, and returns to the pool after three seconds outside the field.
/// </summary>
public sealed class ItemObject : Behaviour
{
    /// <summary>
    /// One wait shared by the items, so that a pull does not allocate its own.
    /// </summary>
    private static readonly WaitForSeconds s_pullSettle = new(1f);

    public int value;
    public SpriteRenderer? sr;
    public Rigidbody2D? rb;
    public bool isBeingPulled;
    public Vector2 movementDirection;
    public float speedGoal = 1f;
    public float speed;
    public float dragSpeedMultiplier = 0.5f;
    public GameObject? tractorBeam;
    public Transform? playerT;
    public Player? player;
    public float timeToDespawn = 3f;
    public bool isEnemy;
    public bool isSpecial;
    /// <summary>
    /// AssignItem reads this, so a change during play shows at the item's next assignment. At 0 no
    /// draw makes an enemy.
    /// </summary>
    public float enemyChance;
    public float specialChance = 0.97f;
    public Camera? mainCam;
    public Vector2 cameraBounds;
    public Item thisItem;
    public GameObject? goodParticles;
    public GameObject? badParticles;
    public int specialValueMultiplier = 5;
    public string[] startPullingSounds = [];

    private AudioSource? _audio;

    protected override void Awake()
    {
        sr = GetComponent<SpriteRenderer>();
        rb = GetComponent<Rigidbody2D>();
        _audio = GetComponent<AudioSource>();
        mainCam = Camera.main;
        if (mainCam is not null)
        {
            // The top right screen corner in world units. FixedUpdate mirrors it for the left and
            // bottom edges, which relies on a camera centred on the world's origin.
            Vector3 corner = mainCam.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 0));
            cameraBounds = new Vector2(corner.X, corner.Y);
        }

        player = GameObject.FindObjectOfType<Player>();
        playerT = player?.transform;
    }

    protected override void OnEnable()
    {
        _audio?.Stop();
        speed = 0f;
        tractorBeam?.SetActive(false);
        timeToDespawn = 3f;
        if (rb is not null)
        {
            // A pooled copy must not carry the momentum of its previous pull into its next life.
            rb.velocity = Vector2.Zero;
        }
    }

    protected override void OnDisable()
    {
        player?.itemsBeingPulled.Remove(this);
    }

    public void AssignItem(Item item) => AssignItem(item, Rand.value);

    /// <summary>Takes <paramref name="item"/> with <paramref name="r"/> (0..1) as the one draw that decides enemy or special.</summary>
    internal void AssignItem(Item item, float r)
    {
        goodParticles?.SetActive(false);
        badParticles?.SetActive(false);
        thisItem = item;
        // One draw serves both ends of the range. With enemyChance 0.2, specialChance 0.97 and a
        // base value of 10, a draw of 0.1 gives an enemy worth -10, 0.5 an ordinary item worth 10,
        // and 0.98 a special worth 50.
        isEnemy = r < enemyChance;
        isSpecial = r > specialChance;
        if (isEnemy)
        {
            value = -item.itemValue;
            SetSprite(ItemSpritesHolder.ish?.GetEnemySprite());
            badParticles?.SetActive(true);
        }
        else
        {
            value = item.itemValue;
            SetSprite(item.itemSprite);
        }

        // Runs after the enemy branch, so special wins where the two ranges overlap, and the
        // enemy's value, sprite and particles are replaced.
        if (isSpecial)
        {
            isEnemy = false;
            value = item.itemValue * specialValueMultiplier;
            badParticles?.SetActive(false);
            goodParticles?.SetActive(true);
            SetSprite(ItemSpritesHolder.ish?.GetSpecialSprite());
        }

        Vector3 d = item.direction;
        // A zero direction would normalise to NaN and the item could then never leave the field.
        Vector3 unit = d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d);
        // Only the heading is kept: (3, 4) becomes (0.6, 0.8), and the pace comes from speed
        // alone.
        movementDirection = new Vector2(unit.X, unit.Y);
        speedGoal = item.speed;
    }

    private void SetSprite(Sprite? s)
    {
        if (sr is not null)
        {
            sr.sprite = s;
        }
    }

    protected override void Update()
    {
        if (Application.isEditor || Input.touchCount == 0 || mainCam is null)
        {
            return;
        }

        Touch first = Input.GetTouch(0);
        if (first.phase != TouchPhase.Began)
        {
            return;
        }

        Vector3 world = mainCam.ScreenToWorldPoint(new Vector3(first.position.X, first.position.Y, 0));
        Vector3 p = transform.position;
        if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(world.X, world.Y)) < 0.5f)
        {
            StartPulling();
        }
    }

    protected override void OnPointerDown()
    {
        if (player is { canMove: true })
        {
            StartPulling();
        }
    }

    internal void StartPulling()
    {
        _audio?.Play();
        // A touch reaches the items even after the round's end (the tap that closed an advert over it); an ended
        // round takes nothing more in.
        if (player is null || MainGameManager.mgm is { gameOver: true } || !player.CanPullItem())
        {
            return;
        }

        SoundManager.sm?.PlayRandomSound(startPullingSounds);
        player.itemsBeingPulled.Add(this);
        isBeingPulled = true;
        // FixedUpdate eases speed towards 0 during the first second of the pull, then the
        // coroutine sets the goal back to 1. Speed does not move a pulled item; it matters again
        // once the item is released to drift.
        speedGoal = 0f;
        StartCoroutine(DelayToStartPulling());
        tractorBeam?.SetActive(true);
    }

    private IEnumerator DelayToStartPulling()
    {
        yield return s_pullSettle;
        speedGoal = 1f;
    }

    /// <summary>
    /// Leaves itemsBeingPulled alone, because EndGame walks that list by index while calling this,
    /// and a removal here would make it skip items.
    /// </summary>
    public void StopPulling()
    {
        isBeingPulled = false;
        speedGoal = 1f;
        tractorBeam?.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        if (rb is not null)
        {
            if (isBeingPulled && playerT is not null)
            {
                Vector3 towards = playerT.position - transform.position;
                if (towards != Vector3.Zero)
                {
                    Vector3 unit = Vector3.Normalize(towards);
                    // The force has the same strength at any distance, so the item gathers speed
                    // as the pull lasts.
                    rb.AddForce(new Vector2(unit.X, unit.Y) * dragSpeedMultiplier);
                }
            }
            else
            {
                // Clears the momentum a released pull left, which would otherwise add to the drift
                // step.
                rb.velocity = Vector2.Zero;
                rb.MovePosition(rb.position + movementDirection * speed * dt);
            }
        }

        if (speed != speedGoal)
        {
            // Closes part of the gap each step: 1% at a step of 0.02 s. The cap of 1 keeps a very
            // long step from overshooting the goal.
            speed += (speedGoal - speed) * MathF.Min(dt * 0.5f, 1f);
        }

        Vector3 pos = transform.position;
        // The field reaches one unit past the camera's edge: with bounds of (3, 5), an item is
        // outside beyond 4 across or 6 up.
        bool outside = pos.X < -1 - cameraBounds.X || pos.X > cameraBounds.X + 1
            || pos.Y < -1 - cameraBounds.Y || pos.Y > cameraBounds.Y + 1;
        if (!outside)
        {
            return;
        }

        if (timeToDespawn > 0)
        {
            // Time outside adds up over a life, since coming back in pauses the count without
            // resetting it. A pulled item stays active even at zero, until it is released.
            timeToDespawn -= dt;
        }
        else if (!isBeingPulled)
        {
            gameObject.SetActive(false);
        }
    }
}
