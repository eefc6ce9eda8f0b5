using System.Collections;
using Skyhaul.Engine.Core;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// Reveals the end screen's objects one by one, each after its delay; a cheer starts the third object's wait and the
/// money sound the fourth's (none when it is empty). Runs once, the first time the end screen is shown.
/// </summary>
public sealed class EndManager : Behaviour
{
    public GameObject[] objectsToActivate = [];
    public float[] delays = [];
    public string[] wonderfulSounds = [];
    public string moneySound = "";

    private Routine? _reveal;
    private int _shown;
    private bool _started;
    private bool _stopped;

    // The first enable hides the objects at once: hidden only before the first frame, they would be drawn for one
    // frame when the screen is shown at the end of a frame. Hiding the end screen stops the reveal with it (a revive
    // does that); shown again, it goes on where it stopped, or a round ended anew would keep its claim button hidden
    // for good.
    protected override void OnEnable()
    {
        if (!_started)
        {
            if (objectsToActivate.Length == 0 || delays.Length == 0)
            {
                return;
            }

            foreach (GameObject go in objectsToActivate)
            {
                go.SetActive(false);
            }

            _started = true;
            _reveal = StartCoroutine(Reveal());
        }
        else if (!_stopped && _shown < objectsToActivate.Length)
        {
            _reveal = StartCoroutine(Reveal());
        }
    }

    /// <summary>Stops the reveal; objects not yet shown stay hidden.</summary>
    public void StopActivating()
    {
        StopCoroutine(_reveal);
        _reveal = null;
        _stopped = true;
    }

    private IEnumerator Reveal()
    {
        for (int i = _shown; i < objectsToActivate.Length; i++)
        {
            if (i == 2)
            {
                SoundManager.sm?.PlayRandomSound(wonderfulSounds);
            }
            else if (i == 3 && moneySound.Length > 0)
            {
                SoundManager.sm?.PlaySound(moneySound);
            }

            yield return new WaitForSeconds(delays[i]);
            objectsToActivate[i].SetActive(true);
            _shown = i + 1;
        }
    }
}
