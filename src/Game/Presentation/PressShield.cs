using Skyhaul.Engine.Core;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// A see-through cover over the menu's main screen that takes every press for a moment after a panel closes, so the
/// second press of a quick double press on the panel's button does not land on what lay under it: the start button
/// or an upgrade card, which would start a round or spend energy the player never meant to.
/// </summary>
public sealed class PressShield : Behaviour
{
    /// <summary>Longer than the gap between the two presses of a quick double press.</summary>
    public float holdSeconds = 0.4f;

    private float _left;

    /// <summary>Takes the presses from now for <see cref="holdSeconds"/>, on the clock that adverts do not stop.</summary>
    public void Hold()
    {
        _left = holdSeconds;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0f)
        {
            gameObject.SetActive(false);
        }
    }
}
