namespace Skyhaul.Game.Sdk.Core;

/// <summary>The SDK's namespace word; every stored key of the SDK starts with it and an underscore.</summary>
public class ZunoConstants
{
    public const string ZunoNamespace = "ZUNO";
}
