using System.Collections;
using Skyhaul.Engine.Core;
using Skyhaul.Game.Progression;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// Slides a menu element in from <see cref="secondMoveGoal"/> when the menu opens, and back out (then hides it)
/// when the start is pressed. Each physics step covers the fraction <see cref="moveSpeed"/> × step time of the way.
/// </summary>
public sealed class MoveOnGameStart : Behaviour
{
    private const float ArrivedDistance = 0.01f;
    private const float HideAfterSeconds = 2f;

    public Vector3 secondMoveGoal;
    public float moveSpeed = 1.0f;
    public Vector3 moveGoal;
    public bool deactivate = true;

    private GameManager? _subscribedTo;

    protected override void Start()
    {
        moveGoal = transform.localPosition;
        if (deactivate)
        {
            transform.localPosition += secondMoveGoal;
        }

        secondMoveGoal = transform.localPosition;
        if (GameManager.gm is { } gm)
        {
            gm.preGameStartAction += MoveOnStart;
            _subscribedTo = gm;
        }
    }

    // The game state outlives the menu; a handler left on it must not reach a destroyed menu.
    protected override void OnDestroy() => Unsubscribe();

    protected override void FixedUpdate()
    {
        Vector3 at = transform.localPosition;
        if (Vector3.Distance(at, moveGoal) > ArrivedDistance)
        {
            transform.localPosition = Vector3.Lerp(at, moveGoal, Math.Clamp(moveSpeed * Time.deltaTime, 0f, 1f));
        }
    }

    public void MoveOnStart()
    {
        StartCoroutine(Leave());
        Unsubscribe();
    }

    private IEnumerator Leave()
    {
        moveGoal = secondMoveGoal;
        yield return new WaitForSeconds(HideAfterSeconds);
        if (deactivate)
        {
            gameObject.SetActive(false);
        }
    }

    private void Unsubscribe()
    {
        if (_subscribedTo is { } gm)
        {
            gm.preGameStartAction -= MoveOnStart;
            _subscribedTo = null;
        }
    }
}
