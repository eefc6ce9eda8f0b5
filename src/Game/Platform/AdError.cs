namespace Skyhaul.Game.Platform;

/// <summary>Why the ad network could not load or display an advert.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFillCode = 204;
    public const int NotInitializedCode = -1;
    public const int NotReadyCode = -2;
    public const int AlreadyShowingCode = -3;
    public const int DisplayFailedCode = -4;

    public override string ToString() => $"{Message} (code {Code})";
}
