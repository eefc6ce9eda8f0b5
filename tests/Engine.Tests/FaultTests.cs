/*
 * Checks that an exception thrown by game code is logged and does not stop the frame or the other
 * code that is due to run. Thrower faults in one chosen engine call, while a Probe on another
 * object writes its calls to the journal and so shows whether later work still happened. The
 * constructor connects the journal and the log capture before each test, and Dispose takes the
 * capture out again and resets the runtime.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.Storage;
using Skyhaul.Engine.UI;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class FaultTests : IDisposable
{
    private readonly List<string> _journal = new();
    private readonly LogCapture _log = new();

    public FaultTests()
    {
        Probe.Current = _journal;
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        EngineRuntime.Reset();
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Static because Awake can run inside AddComponent, before a test could set a field on the
        /// instance. Each theory case sets it before it makes the component.
        /// </summary>
        public static string failIn = "";

        private void Fail(string call)
        {
            if (failIn == call)
            {
                throw new InvalidOperationException("fault in " + call);
            }
        }

        protected internal override void Awake() => Fail("Awake");

        protected internal override void OnEnable() => Fail("OnEnable");

        protected internal override void Start() => Fail("Start");

        protected internal override void FixedUpdate() => Fail("FixedUpdate");

        protected internal override void OnTriggerStay2D(Collider2D other) => Fail("OnTriggerStay2D");

        protected internal override void OnDisable() => Fail("OnDisable");

        protected internal override void OnDestroy() => Fail("OnDestroy");
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("OnTriggerStay2D")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_throwing_engine_call_is_logged_and_the_frame_goes_on(string call)
    {
        Thrower.failIn = call;
        using HeadlessHost host = World.Empty();
        var faulty = new GameObject("faulty");
        // Both circles sit at the origin and overlap, and this one is a trigger. Without such a
        // pair OnTriggerStay2D would not be called and its case would have nothing to log.
        faulty.AddComponent<CircleCollider2D>().isTrigger = true;
        faulty.AddComponent<Thrower>();
        new GameObject("touching").AddComponent<CircleCollider2D>();
        Probe.NextLabel = "after";
        new GameObject("after").AddComponent<Probe>();

        host.Step();
        // Brings about the OnDisable and OnDestroy calls within the next step, so that those two
        // cases fault before the asserts run.
        GameObject.Destroy(faulty);
        PlayerPrefs.SetInt("saved", 1);
        host.Step();
        host.Step();

        Assert.Equal(3, _journal.Count(c => c == "after.Update"));
        Assert.True(faulty.IsDestroyed);
        // SetInt made the prefs dirty, so a clean flag shows that the frames after the fault still
        // got as far as saving them.
        Assert.False(host.Runtime.Prefs.IsDirty);
        Assert.Contains(_log.Errors, e => e.Contains("fault in " + call));
    }

    [Fact]
    public void A_throwing_completion_or_press_handler_is_logged_and_the_others_still_run()
    {
        using HeadlessHost host = World.Empty();
        var camera = new GameObject("camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        // Stretched over the canvas so that the press at (10, 10) lands on the button.
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Image>();
        Button button = canvas.AddComponent<Button>();
        button.onClick += () => throw new InvalidOperationException("fault in click");
        SceneManager.Register(2, "next", _ => { });
        AsyncOperation load = SceneManager.LoadSceneAsync(2, LoadSceneMode.Additive);
        int later = 0;
        load.completed += _ => throw new InvalidOperationException("fault in completed");
        // Added after the throwing handler on purpose: a plain multicast call would stop at the
        // first exception, so this one runs only if each handler is guarded by itself.
        load.completed += _ => later++;
        ((ScriptedInput)host.Runtime.InputSource).Press(new Vector2(10, 10));
        Probe.NextLabel = "after";
        new GameObject("after").AddComponent<Probe>();

        host.Step(3);

        Assert.Equal(1, later);
        Assert.Equal(3, _journal.Count(c => c == "after.Update"));
        Assert.Contains(_log.Errors, e => e.Contains("fault in click"));
        Assert.Contains(_log.Errors, e => e.Contains("fault in completed"));
    }
}
