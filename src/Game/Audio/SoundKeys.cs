
/*
 * Ties each clip to its recipe through one string, used as the switch case in SoundRecipes and as
 * the clip's name in GameSounds. A new sound needs a constant, an entry in All and a recipe.
 */
namespace Skyhaul.Game.Audio;

/// <summary>The names of the game's sound clips, which are also their keys.</summary>
public static class SoundKeys
{
    public const string ParticleMove1 = "Particle_Move_1";
    public const string ParticleMove2 = "Particle_Move_2";
    public const string ParticleMove3 = "Particle_Move_3";
    public const string Pull1 = "Pull_1";
    public const string Pull2 = "Pull_2";
    public const string Collect1 = "Collect_1";
    public const string Collect2 = "Collect_2";
    public const string Collect3 = "Collect_3";
    public const string Lose = "Lose_1";
    public const string ItemBlip = "Item_Blip";
    public const string Button = "Button";
    public const string Refuse = "Refuse";
    public const string WinScreen = "Win_Screen";
    public const string LoseScreen = "Lose_Screen";
    public const string Purchase = "Purchase";
    public const string Claim = "Claim";
    public const string Countdown = "Countdown";
    public const string Wonderful1 = "Wonderful_1";
    public const string Wonderful2 = "Wonderful_2";
    public const string Money = "Money";
    public const string Shrink1 = "Shrink_1";
    public const string Shrink2 = "Shrink_2";
    public const string Launch = "Launch";

    /// <summary>
    /// GameSounds.Build makes one clip per entry, in this order. A constant missing here gets no
    /// clip, so Find returns null for it; an entry without a recipe makes the build throw.
    /// </summary>
    public static readonly string[] All =
    {
        ParticleMove1, ParticleMove2, ParticleMove3, Pull1, Pull2, Collect1, Collect2, Collect3, Lose, ItemBlip,
        Button, Refuse, WinScreen, LoseScreen, Purchase, Claim, Countdown,
        Wonderful1, Wonderful2, Money, Shrink1, Shrink2, Launch,
    };
}
