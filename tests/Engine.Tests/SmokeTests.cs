/*
 * Checks the basic life cycle of one component: a registered scene is loaded, two frames run, and
 * the static list that Recorder fills must begin with the five calls in order.
 */
using Skyhaul.Engine;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class SmokeTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so the test can read it without finding the component; it must be cleared before
        /// the run.
        /// </summary>
        public static readonly List<string> Calls = new();

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");

        protected internal override void FixedUpdate() => Calls.Add("Fixed");

        protected internal override void Update() => Calls.Add("Update");
    }

    [Fact]
    public void A_scene_object_gets_its_calls_in_order()
    {
        Recorder.Calls.Clear();
        using var host = new HeadlessHost(new EngineOptions { Seed = 1 }, 1f / 50f);
        SceneManager.Register(5, "test", _ => new GameObject("r").AddComponent<Recorder>());
        SceneManager.LoadScene(5);
        host.Step(2);
        // Only the first five calls are compared, since the second frame appends more.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Fixed", "Update" }, Recorder.Calls.ToArray()[..5]);
    }
}
