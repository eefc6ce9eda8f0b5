namespace Skyhaul.Engine.Scenes;

/// <summary>Single replaces every loaded scene (objects kept across loads stay); Additive adds the scene.</summary>
public enum LoadSceneMode
{
    Single,
    Additive,
}
