using System.Collections;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Platform;
using Skyhaul.Game.Presentation;

namespace Skyhaul.Game.Round;

/// <summary>
/// The craft: hovers on its own, holds the items its beam pulls (never more than free storage slots), takes pulled
/// items in on contact and dies on an enemy.
/// </summary>
public sealed class Player : Behaviour
{
    public float speed = 3f;
    public float floatRange;
    public Vector3 moveGoal;
    public Routine? moveRoutine;
    public bool canMove;
    public float timerSet = 1f;
    public float timer;
    public float delayBetweenMoves = 0.1f;
    public List<ItemObject> itemsBeingPulled = new();
    public string[] loseSounds = [];
    public string[] collectionSounds = [];

    private WaitForSeconds? _restWait;

    protected override void Awake() => SetMoveGoal(RandomGoal());

    // A routine cannot run before the object is enabled, so the hovering that creation asked for begins here.
    protected override void OnEnable()
    {
        if (moveRoutine is null || moveRoutine.isFinished)
        {
            moveRoutine = StartCoroutine(MoveToPosition());
        }
    }

    protected override void Start()
    {
        if (MainGameManager.mgm is { } mgm)
        {
            mgm.gameStartAction += StartGame;
        }
    }

    protected override void OnDestroy()
    {
        if (MainGameManager.mgm is { } mgm)
        {
            mgm.gameStartAction -= StartGame;
        }
    }

    /// <summary>Whether the beam may take one more item: fewer pulls than free storage slots.</summary>
    public bool CanPullItem() => itemsBeingPulled.Count < (MainGameManager.mgm?.storageCount ?? 0);

    public void RevivePlayer() => canMove = true;

    internal void StartGame()
    {
        canMove = true;
        SetMoveGoal(RandomGoal());
    }

    internal void SetMoveGoal(Vector2 goal)
    {
        moveGoal = new Vector3(goal.X, goal.Y, 0);
        StopCoroutine(moveRoutine);
        moveRoutine = isActiveAndEnabled ? StartCoroutine(MoveToPosition()) : null;
    }

    private Vector2 RandomGoal() => new(Rand.Range(-floatRange, floatRange), Rand.Range(-floatRange, floatRange));

    // One routine serves every goal in turn: resting at a goal and drawing the next one continues the same
    // loop rather than starting a new routine, so hovering makes no garbage.
    private IEnumerator MoveToPosition()
    {
        while (true)
        {
            while (Vector3.Distance(transform.position, moveGoal) > 0.001f)
            {
                Vector3 p = transform.position;
                Vector3 next = p + (moveGoal - p) * MathF.Min(speed * Time.deltaTime, 1f);
                transform.position = next with { Z = 0 };
                yield return null;
            }

            if (_restWait is null || _restWait.seconds != delayBetweenMoves)
            {
                _restWait = new WaitForSeconds(delayBetweenMoves);
            }

            yield return _restWait;
            Vector2 goal = RandomGoal();
            moveGoal = new Vector3(goal.X, goal.Y, 0);
        }
    }

    protected override void Update()
    {
        if (timer > 0)
        {
            timer -= Time.deltaTime;
            return;
        }

        timer = timerSet;
        itemsBeingPulled.RemoveAll(static i => !i.isBeingPulled);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag("Item") && other.GetComponent<ItemObject>() is { isBeingPulled: true } item)
        {
            CollectItem(item);
        }
    }

    internal void CollectItem(ItemObject item)
    {
        item.isBeingPulled = false;
        itemsBeingPulled.Remove(item);
        item.gameObject.SetActive(false);
        MainGameManager.mgm?.CollectItem(item);
        SoundManager.sm?.PlayRandomSound(collectionSounds);
        if (item.isEnemy)
        {
            KillPlayer();
        }
    }

    internal void KillPlayer()
    {
        canMove = false;
        SoundManager.sm?.PlayRandomSound(loseSounds);
        for (int i = 0; i < itemsBeingPulled.Count; i++)
        {
            itemsBeingPulled[i].StopPulling();
        }
    }
}
