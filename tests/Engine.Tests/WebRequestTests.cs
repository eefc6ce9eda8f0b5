using System.Collections;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Net;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class WebRequestTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    private static HeadlessHost Host(TimeSpan? timeout = null) =>
        new(new EngineOptions { Seed = 1, DeterministicOperations = true, HttpTimeout = timeout ?? TimeSpan.FromSeconds(10) });

    /// <summary>
    /// Fails at once if the request is still open after three frames, so callers may read the
    /// result straight away.
    /// </summary>
    private static WebRequest Fetch(HeadlessHost host, string url)
    {
        WebRequest request = WebRequest.Get(url).SendWebRequest();
        host.RunUntil(() => request.isDone, maxFrames: 3);
        Assert.True(request.isDone);
        return request;
    }

    [Theory]
    [InlineData(200, "{\"unixtime\": 1700000000}")]
    [InlineData(500, "server fell over")]
    [InlineData(404, "")]
    public void An_http_answer_of_any_status_is_not_a_network_failure_and_keeps_its_body(int status, string body)
    {
        using var server = new LoopbackServer(status, body);
        using HeadlessHost host = Host();

        WebRequest r = Fetch(host, server.Url);

        // A 404 or 500 is still an answer; only a failure to get one counts as a network error.
        Assert.False(r.isNetworkError);
        Assert.Equal(status, r.responseCode);
        Assert.Equal(body, r.text);
    }

    [Fact]
    public void Sending_leaves_the_client_and_its_connection_to_another_thread()
    {
        using var server = new LoopbackServer(200, "ok");
        using HeadlessHost host = Host();
        // The first send on a fresh client makes a connection and its buffers, tens of kilobytes.
        WebRequest request = WebRequest.Get(server.Url);
        long before = GC.GetAllocatedBytesForCurrentThread();
        request.SendWebRequest();
        long sent = GC.GetAllocatedBytesForCurrentThread() - before;
        host.RunUntil(() => request.isDone, maxFrames: 3);

        Assert.Equal("ok", request.text);
        Assert.True(sent < 2048, $"sending allocated {sent} bytes on the frame loop's thread");
    }

    [Fact]
    public void A_refused_connection_is_a_network_failure_with_a_reason()
    {
        using HeadlessHost host = Host();

        WebRequest r = Fetch(host, LoopbackServer.ClosedPortUrl());

        Assert.True(r.isNetworkError);
        Assert.False(string.IsNullOrWhiteSpace(r.error));
        // After a failure the text is empty and not null.
        Assert.Equal("", r.text);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_as_a_network_failure_after_the_set_time()
    {
        using var server = new LoopbackServer(200, "late", silent: true);
        using HeadlessHost host = Host(TimeSpan.FromSeconds(0.3));

        WebRequest request = WebRequest.Get(server.Url);
        // The request takes its time-out from the engine options when it is created.
        Assert.Equal(0.3f, request.timeoutSeconds, 3);
        request.SendWebRequest();
        // Two frames are enough although the time-out is 0.3 s of real time, because the frame
        // waits until the request ends.
        host.Step(2);

        Assert.True(request.isDone);
        Assert.True(request.isNetworkError);
        Assert.Contains("timed out", request.error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_answer_over_the_cap_fails_with_a_logged_reason_whether_or_not_it_gives_its_length(bool endless)
    {
        // The body of 71,680 bytes exceeds the cap of 65,536 set below. In the endless case no
        // length is announced, so the excess shows only while reading.
        using var server = new LoopbackServer(200, new string('y', 70 * 1024), endless: endless);
        using HeadlessHost host = Host();
        var log = new LogCapture();
        Log.AddSink(log);
        WebRequest r;
        try
        {
            r = WebRequest.Get(server.Url);
            r.maxAnswerBytes = 64 * 1024;
            r.SendWebRequest();
            host.RunUntil(() => r.isDone, maxFrames: 3);
        }
        finally
        {
            Log.RemoveSink(log);
        }

        Assert.True(r.isDone);
        Assert.True(r.isNetworkError);
        Assert.Equal("", r.text);
        Assert.Contains("larger than", r.error);
        string line = Assert.Single(log.Errors);
        Assert.Contains("/path", line);
        // The log line names the path but leaves out the query string.
        Assert.DoesNotContain("q=1", line);
    }

    [Fact]
    public void An_answer_up_to_the_default_cap_is_read_whole()
    {
        // Exactly as long as the cap allows; each character takes one byte, so the lengths can be
        // compared directly.
        string body = new('z', (int)WebRequest.DefaultMaxAnswerBytes);
        using var server = new LoopbackServer(200, body);
        using HeadlessHost host = Host();

        WebRequest r = Fetch(host, server.Url);

        Assert.False(r.isNetworkError);
        Assert.Equal(body.Length, r.text.Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quitting_waits_for_a_request_to_a_hung_server_no_longer_than_its_bound(bool deterministic)
    {
        using var server = new LoopbackServer(200, "never", silent: true);
        var host = new HeadlessHost(new EngineOptions { Seed = 1, DeterministicOperations = deterministic, HttpTimeout = TimeSpan.FromSeconds(30) });
        WebRequest request = WebRequest.Get(server.Url).SendWebRequest();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Quit gets a bound of 1 s of its own, in both modes. The lower limit below shows that it
        // did wait for the request, and the request is still unfinished afterwards.
        host.Runtime.Quit(TimeSpan.FromSeconds(1));
        clock.Stop();

        // Well under the request's own 30 s time-out; the margin is for a busy machine.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 6);
        Assert.False(request.isDone);
        EngineRuntime.Reset();
    }

    [Fact]
    public void A_request_in_a_sequence_waits_for_the_one_before_it_off_the_loop_and_its_time_out_counts_from_its_own_start()
    {
        using var slow = new LoopbackServer(200, "first", delay: TimeSpan.FromMilliseconds(1500));
        using var fast = new LoopbackServer(200, "second");
        using HeadlessHost host = Host();
        var sequence = new RequestSequence();
        WebRequest first = sequence.Send(WebRequest.Get(slow.Url));
        WebRequest second = WebRequest.Get(fast.Url);
        // Shorter than the wait for the first: counted from the queue, it would time out before going out.
        second.timeoutSeconds = 1f;

        long before = GC.GetAllocatedBytesForCurrentThread();
        sequence.Send(second);
        long sent = GC.GetAllocatedBytesForCurrentThread() - before;
        host.RunUntil(() => first.isDone && second.isDone, maxFrames: 5);

        Assert.Equal(("first", "second"), (first.text, second.text));
        Assert.False(second.isNetworkError, second.error);
        Assert.True(sent < 2048, $"queueing allocated {sent} bytes on the frame loop's thread");
    }

    [Fact]
    public void Quitting_sends_what_is_queued_behind_a_hung_request_at_once_and_waits_no_longer_than_its_bound()
    {
        using var server = new LoopbackServer(200, "never", silent: true);
        var host = new HeadlessHost(new EngineOptions { Seed = 1, HttpTimeout = TimeSpan.FromSeconds(30) });
        var sequence = new RequestSequence();
        WebRequest hung = sequence.Send(WebRequest.Get(server.Url));
        Assert.True(SpinWait.SpinUntil(() => server.Connections == 1, TimeSpan.FromSeconds(5)));
        WebRequest queued = sequence.Send(WebRequest.Get(server.Url));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        host.Runtime.Quit(TimeSpan.FromSeconds(1));
        clock.Stop();

        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 6);
        Assert.False(hung.isDone || queued.isDone);
        // The queued one went out during the quit rather than staying behind the hung one.
        Assert.True(SpinWait.SpinUntil(() => server.Connections == 2, TimeSpan.FromSeconds(5)), "the queued request never went out");
        EngineRuntime.Reset();
    }

    [Fact]
    public void Headless_a_request_started_in_one_frame_is_seen_finished_in_the_next_even_when_slow()
    {
        using var server = new LoopbackServer(200, "slow", delay: TimeSpan.FromMilliseconds(300));
        using HeadlessHost host = Host();
        Caller caller = new GameObject("caller").AddComponent<Caller>();
        caller.url = server.Url;
        host.Step(3);

        // Sent in frame 1 and seen in frame 2, despite the server's delay of 300 ms.
        Assert.Equal((1, 2, "slow"), (caller.sentFrame, caller.seenFrame, caller.text));
        Assert.Equal(2, caller.completedFrame);
    }

    private sealed class Caller : Behaviour
    {
        public string url = "";
        /// <summary>
        /// The frame fields start at -1, which no frame number matches, so a step that never ran is
        /// noticed.
        /// </summary>
        public int sentFrame = -1;
        public int seenFrame = -1;
        public int completedFrame = -1;
        public string text = "";

        protected internal override void Update()
        {
            // Only the first frame starts the coroutine, so later updates send no further
            // requests.
            if (Time.frameCount == 1)
            {
                StartCoroutine(Call());
            }
        }

        private IEnumerator Call()
        {
            sentFrame = Time.frameCount;
            WebRequest r = WebRequest.Get(url);
            r.completed += _ => completedFrame = Time.frameCount;
            // The coroutine resumes once the request is done, so the text can be read below; the
            // completed handler was attached before sending.
            yield return r.SendWebRequest();
            seenFrame = Time.frameCount;
            text = r.text;
        }
    }
}
