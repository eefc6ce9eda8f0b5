/*
 * Runs coroutines under a headless host whose frames are stepped by hand and checks on which
 * frames they resume. The tests create the host first, then an Owner component whose Waits
 * iterator notes Time.frameCount at its start and after each wait. After some steps they compare
 * that list, or its length, with what the wait allows. The rest covers how long a host may sleep
 * before a timed wait ends, what stops a routine, and nested routines.
 */
using System.Collections;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Scenes;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the test object after each case, so the static engine state is reset even
    /// when an assertion fails, and the next case does not inherit it.
    /// </summary>
    public void Dispose() => EngineRuntime.Reset();

    private sealed class Owner : Behaviour
    {
        /// <summary>
        /// The first entry is the routine's start, before any wait, so a routine that completes n
        /// waits leaves n + 1 entries.
        /// </summary>
        public readonly List<int> resumedAt = new();
        /// <summary>
        /// Awake reads this once, so it must be set while the object is still inactive.
        /// </summary>
        public Func<IEnumerator>? inAwake;

        protected internal override void Awake()
        {
            if (inAwake is not null)
            {
                StartCoroutine(inAwake());
            }
        }

        /// <summary>
        /// Nothing in an iterator runs until it is first advanced. Each turn yields the same wait
        /// object, so one instance has to time its full length anew each time.
        /// </summary>
        public IEnumerator Waits(object? wait, int times = 1)
        {
            resumedAt.Add(Time.frameCount);
            for (int i = 0; i < times; i++)
            {
                yield return wait;
                resumedAt.Add(Time.frameCount);
            }
        }
    }

    private static Owner MakeOwner() => new GameObject("owner").AddComponent<Owner>();

    // What a routine yields for a wait named in a table of cases: game time, real time, or one frame.
    private static object? WaitOf(string kind, float seconds) => kind switch
    {
        "seconds" => new WaitForSeconds(seconds),
        "realtime" => new WaitForSecondsRealtime(seconds),
        _ => null,
    };

    /// <summary>
    /// A 0.3 s wait takes three frames of 0.1 s. At half speed each frame adds 0.05 s of game time,
    /// so it takes six, and the next resume, on frame 12, lies beyond the ten steps run. At scale 0
    /// game time stands still and the wait never ends, while real time and plain frame waits go on.
    /// </summary>
    public static TheoryData<string, float, int[]> Waits => new()
    {
        // A wait, the time scale, and the frames (of 0.1 s) at which the routine ran.
        { "null", 1f, new[] { 0, 1, 2, 3 } },
        { "null", 0f, new[] { 0, 1, 2, 3 } },
        { "seconds", 1f, new[] { 0, 3, 6, 9 } },
        { "seconds", 0.5f, new[] { 0, 6 } },
        { "seconds", 0f, new[] { 0 } },
        { "realtime", 0f, new[] { 0, 3, 6, 9 } },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_on_the_frames_their_clock_allows(string kind, float timeScale, int[] expected)
    {
        using HeadlessHost host = World.Empty(frameSeconds: 0.1f);
        Time.timeScale = timeScale;
        Owner owner = MakeOwner();
        owner.StartCoroutine(owner.Waits(WaitOf(kind, 0.3f), times: 3));
        host.Step(10);

        Assert.Equal(expected, owner.resumedAt);
    }

    /// <summary>
    /// A game-time wait of 0.1 s at half speed needs 0.2 s of real time. A wait that cannot end, or
    /// one that counts frames and not seconds, is reported as infinity.
    /// </summary>
    public static TheoryData<string, float, double> TimedWaitsAhead => new()
    {
        // A wait, the time scale, and how far ahead (from the frame that started it) the host is told it is over.
        { "seconds", 1f, 0.1 },
        { "seconds", 0.5f, 0.2 },
        { "seconds", 0f, double.PositiveInfinity },
        { "realtime", 0f, 0.1 },
        { "null", 1f, double.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(TimedWaitsAhead))]
    public void A_host_told_when_a_timed_wait_is_over_resumes_it_with_a_frame_of_exactly_that_length(string kind, float timeScale, double ahead)
    {
        using HeadlessHost host = World.Empty(frameSeconds: 0.02f);
        Time.timeScale = timeScale;
        Owner owner = MakeOwner();
        owner.StartCoroutine(owner.Waits(WaitOf(kind, 0.1f), times: 1));
        // One step starts the routine and uses up none of its wait, so the full length is still
        // ahead.
        host.Step();

        double told = host.Runtime.SecondsUntilTimedWaitOver;
        Assert.Equal(ahead, told, 4);
        if (double.IsFinite(told))
        {
            // Frames shorter than what is left do not end the wait; the frame that reaches it does.
            host.Step(2);
            // Two frames of 0.02 s leave 0.06 s of 0.1 s, or 0.16 s of 0.2 s, so the start is
            // still the sole entry.
            Assert.Single(owner.resumedAt);
            Assert.Equal(ahead - (2 * 0.02), host.Runtime.SecondsUntilTimedWaitOver, 4);
            // The cast to float rounds the remainder, yet this one frame must end the wait and not
            // fall a hair short of it.
            host.FrameSeconds = (float)host.Runtime.SecondsUntilTimedWaitOver;
            host.Step();
            Assert.Equal(2, owner.resumedAt.Count);
            Assert.Equal(double.PositiveInfinity, host.Runtime.SecondsUntilTimedWaitOver);
        }
    }

    [Fact]
    public void A_routine_waiting_on_a_scene_load_resumes_once_the_scene_is_there()
    {
        using HeadlessHost host = World.Empty();
        SceneManager.Register(3, "next", _ => new GameObject("in next"));
        Owner owner = MakeOwner();
        // The load replaces the current scenes; without this the owner would go with them and its
        // routine would stop before it could resume.
        GameObject.DontDestroyOnLoad(owner.gameObject);
        AsyncOperation op = SceneManager.LoadSceneAsync(3);
        owner.StartCoroutine(owner.Waits(op));

        host.RunUntil(() => owner.resumedAt.Count == 2, maxFrames: 10);

        Assert.True(op.isDone);
        Assert.Equal(3, SceneManager.activeBuildIndex);
        Assert.NotNull(GameObject.Find("in next"));
        Assert.True(owner.resumedAt[1] > owner.resumedAt[0]);
    }

    [Theory]
    [InlineData("disable component")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("stop by handle")]
    [InlineData("stop all")]
    public void A_routine_stops_with_its_owner_or_its_handle(string how)
    {
        using HeadlessHost host = World.Empty();
        Owner owner = MakeOwner();
        // A hundred waits outlast the few frames stepped here, so a finished routine or a steady
        // count can only come from the stop.
        Routine routine = owner.StartCoroutine(owner.Waits(null, times: 100));
        // The bystander runs on an owner of its own, and its iterator writes to the list of yet
        // another, so it must survive each way of stopping and cannot disturb the counts read
        // below.
        Routine other = MakeOwner().StartCoroutine(MakeOwner().Waits(null, times: 100));
        host.Step(2);
        switch (how)
        {
            case "disable component": owner.enabled = false; break;
            case "deactivate object": owner.gameObject.SetActive(false); break;
            case "destroy object": GameObject.Destroy(owner.gameObject); break;
            case "stop by handle": owner.StopCoroutine(routine); break;
            default: owner.StopAllCoroutines(); break;
        }

        // A destroyed object lives to the end of the frame, so its routine may run in that frame.
        host.Step();
        int runs = owner.resumedAt.Count;
        host.Step(3);

        Assert.Equal(runs, owner.resumedAt.Count);
        Assert.True(routine.isFinished);
        Assert.False(other.isFinished);

        // Enabled again, the owner does not pick the old routine up.
        if (how is "disable component")
        {
            owner.enabled = true;
            host.Step(2);
            Assert.Equal(runs, owner.resumedAt.Count);
        }
    }

    [Fact]
    public void A_routine_started_in_Awake_runs()
    {
        using HeadlessHost host = World.Empty();
        var go = new GameObject("a");
        // Adding the component to an inactive object holds Awake back until SetActive(true), which
        // leaves time to assign inAwake.
        go.SetActive(false);
        Owner owner = go.AddComponent<Owner>();
        owner.inAwake = () => owner.Waits(null, times: 2);
        go.SetActive(true);
        host.Step(3);

        Assert.Equal(3, owner.resumedAt.Count);
    }

    [Fact]
    public void A_nested_routine_is_waited_for()
    {
        using HeadlessHost host = World.Empty(frameSeconds: 0.1f);
        Owner owner = MakeOwner();
        var order = new List<string>();
        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.2f);
            order.Add("inner done");
        }

        IEnumerator Outer()
        {
            // Yields the bare iterator, not a started Routine, so the engine itself has to run it
            // to its end before resuming this one.
            yield return Inner();
            order.Add("outer resumed");
        }

        owner.StartCoroutine(Outer());
        // The inner wait of 0.2 s needs two frames of 0.1 s, so five steps leave room for both
        // routines to finish.
        host.Step(5);

        Assert.Equal(new[] { "inner done", "outer resumed" }, order);
    }
}
