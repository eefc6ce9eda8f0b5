using System.Collections;
using Skyhaul.Engine;

namespace Skyhaul.Game;

/// <summary>
/// Reveals the end screen's objects one by one, each after its delay; a cheer starts the third object's wait and the
/// money sound the fourth's. Runs once, the first time the end screen is shown.
/// </summary>
public sealed class EndManager : Behaviour
{
    public GameObject[] objectsToActivate = [];
    public float[] delays = [];
    public string[] wonderfulSounds = [];
    public string moneySound = "";

    private Routine? _reveal;

    protected override void Start()
    {
        if (objectsToActivate.Length == 0 || delays.Length == 0)
        {
            return;
        }

        foreach (GameObject go in objectsToActivate)
        {
            go.SetActive(false);
        }

        _reveal = StartCoroutine(Reveal());
    }

    /// <summary>Stops the reveal; objects not yet shown stay hidden.</summary>
    public void StopActivating()
    {
        StopCoroutine(_reveal);
        _reveal = null;
    }

    private IEnumerator Reveal()
    {
        for (int i = 0; i < objectsToActivate.Length; i++)
        {
            if (i == 2)
            {
                SoundManager.sm?.PlayRandomSound(wonderfulSounds);
            }
            else if (i == 3)
            {
                SoundManager.sm?.PlaySound(moneySound);
            }

            yield return new WaitForSeconds(delays[i]);
            objectsToActivate[i].SetActive(true);
        }
    }
}
