using Skyhaul.Engine.Core;

namespace Skyhaul.Engine.Tests;

/// <summary>A component that writes every engine call it gets into a shared journal, tagged with its name.</summary>
internal class Probe : Behaviour
{
    /// <summary>Where new probes write; each test points it at its own list.</summary>
    public static List<string> Current = new();

    public List<string> journal = Current;
    /// <summary>Label of the next probe made.</summary>
    public static string NextLabel = "p";

    public string label = NextLabel;

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void Update() => Note("Update");

    protected internal override void FixedUpdate() => Note("Fixed");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");

    protected internal override void OnApplicationPause(bool paused) => Note($"Pause:{paused}");

    protected internal override void OnApplicationQuit() => Note("Quit");

    protected void Note(string call) => journal.Add($"{label}.{call}");
}
