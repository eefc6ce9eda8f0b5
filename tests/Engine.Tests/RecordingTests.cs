/*
 * Records a session of a one-object world to a file, replays it and compares what the object saw
 * in both. Record plays frames of uneven length with scripted presses and a pause; Replay starts a
 * fresh runtime that takes its seed, input and frame times from the recording. Both load the scene
 * through Build, so the runs begin alike. Walker's static fields collect its notes and carry a
 * deliberate change into the replay, so Dispose puts the changed settings back.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Recording;
using Skyhaul.Engine.Scenes;
using Xunit;

namespace Skyhaul.Engine.Tests;

/// <summary>
/// A small world recorded as a window runs it and replayed: every outside answer is handed back on its frame, and
/// the first difference between the replay and the recording is named with its frame.
/// </summary>
public sealed class RecordingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhaul-recording-").FullName;

    public void Dispose()
    {
        EngineRuntime.Reset();
        Walker.Stride = 1f;
        Walker.AskAt = -1;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Walks by random steps, follows presses, reads the clock and an identifier, and notes what it saw.</summary>
    private sealed class Walker : Behaviour
    {
        public static float Stride = 1f;
        public static int AskAt = -1;
        public static readonly List<string> Seen = new();

        protected internal override void Update()
        {
            // The position builds on the random draw, the stride and the frame time, so a
            // difference in one of them carries on into later frames.
            transform.localPosition += new Vector3(Rand.Range(-1f, 1f) * Stride * Time.deltaTime, 0, 0);
            if (Input.Input.pointerPressedThisFrame)
            {
                transform.localPosition = new Vector3(Input.Input.pointerPosition.X, Input.Input.pointerPosition.Y, 0);
            }

            if (Time.frameCount % 25 == 0)
            {
                Seen.Add($"{Time.frameCount}: {Clock.UtcNow.Ticks} {Outside.NewGuid()}");
            }

            // The default of -1 matches no frame, so the question is asked only when a test sets a
            // frame for it.
            if (Time.frameCount == AskAt)
            {
                Seen.Add(Outside.Text("decision", "live"));
            }
        }
    }

    private const int Scene = 9;

    private (string path, List<string> seen) Record(int frames, long maxBytes = long.MaxValue)
    {
        string path = Path.Combine(_folder, "walk.skyrec");
        SessionRecorder recorder = SessionRecorder.TryCreate(path, maxBytes)!;
        var input = new ScriptedInput();
        EngineRuntime runtime = EngineRuntime.Start(new EngineOptions { Seed = 4, DataDirectory = Path.Combine(_folder, "live"), Input = input, Recorder = recorder });
        // Begin needs the started runtime and comes before Build, so the recording is under way
        // when the walker is made.
        recorder.Begin(runtime, new Dictionary<string, string>());
        Build(runtime);
        // A fixed seed gives the same uneven frame times on every run, between 5 and 55
        // milliseconds.
        var durations = new Random(2);
        Walker.Seen.Clear();
        for (int i = 0; i < frames; i++)
        {
            // Presses fall on passes 7, 47, 87 and so on up to 367, ten in 400 frames.
            if (i % 40 == 7)
            {
                // A position no whole sixteenth of a pixel can hold: the recording keeps the rounded one both runs see.
                input.Press(new Vector2(100.0137f + i, 33.3333f));
            }

            // Frames keep being run during the pause, passes 150 to 169, so the replay has to
            // reproduce the pause as well.
            if (i == 150)
            {
                runtime.SetPaused(true);
            }
            else if (i == 170)
            {
                runtime.SetPaused(false);
            }

            runtime.Frame(0.005f + (float)durations.NextDouble() * 0.05f);
        }

        // Quitting before the reset puts the end into the recording, which is what ReachedQuit
        // reports later.
        runtime.Quit(TimeSpan.Zero);
        EngineRuntime.Reset();
        // Copied, because the list is static and the next replay clears it.
        return (path, new List<string>(Walker.Seen));
    }

    private static void Build(EngineRuntime runtime)
    {
        SceneManager.Register(Scene, "walk", static _ => new GameObject("walker").AddComponent<Walker>());
        runtime.Scenes.LoadImmediately(Scene, LoadSceneMode.Single);
    }

    private static SessionReplay Replay(string path, out List<string> seen)
    {
        SessionReplay replay = SessionReplay.Load(File.ReadAllBytes(path));
        // The replay gets a data folder of its own, filled from the recording, so files left by
        // the live run cannot affect it.
        string data = Directory.CreateTempSubdirectory("skyhaul-replayed-").FullName;
        replay.WriteStartFiles(data);
        EngineRuntime runtime = EngineRuntime.Start(new EngineOptions { Seed = replay.Header.Seed, DataDirectory = data, Input = replay, Replay = replay });
        Build(runtime);
        Walker.Seen.Clear();
        // The recording decides both the number of frames and their length. EndFrame comes after
        // the frame has run, when its outcome can be held against the recording, and the loop ends
        // early once the two differ.
        while (replay.TryBeginFrame(runtime, out float seconds))
        {
            runtime.Frame(seconds);
            replay.EndFrame(runtime);
        }

        runtime.Quit(TimeSpan.Zero);
        EngineRuntime.Reset();
        Directory.Delete(data, recursive: true);
        seen = new List<string>(Walker.Seen);
        return replay;
    }

    [Fact]
    public void A_replay_sees_the_same_clock_identifiers_input_and_positions_on_the_same_frames()
    {
        (string path, List<string> live) = Record(400);

        SessionReplay replay = Replay(path, out List<string> replayed);

        Assert.Null(replay.Divergence);
        Assert.True(replay.ReachedQuit);
        Assert.Equal(400, replay.FramesReplayed);
        Assert.True(replay.CheckpointsMatched >= 8, $"{replay.CheckpointsMatched} checkpoints");
        Assert.Equal(live, replayed);
    }

    [Fact]
    public void A_recording_that_reaches_its_bound_stops_with_a_line_and_play_goes_on_and_what_it_kept_replays()
    {
        var log = new LogCapture();
        Log.AddSink(log);
        try
        {
            (string path, List<string> live) = Record(400, maxBytes: 1500);

            // Sixteen notes, one for every 25 frames, show that the game ran all 400 although the
            // recording had stopped.
            Assert.Equal(400 / 25, live.Count);
            Assert.Contains(log.Messages, m => m.Contains("stopped: it reached its bound") && m.Contains("The game plays on"));
            Assert.InRange(new FileInfo(path).Length, 1, 1500);
            SessionReplay replay = Replay(path, out List<string> replayed);
            Assert.Null(replay.Divergence);
            Assert.False(replay.ReachedQuit);
            Assert.Null(replay.End);
            Assert.InRange(replay.FramesReplayed, 1, 399);
            // The cut recording covers fewer frames and so yields fewer notes; those it has must
            // equal the start of the live list.
            Assert.Equal(live.Take(replayed.Count), replayed);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Theory]
    [InlineData("stride", "positions differs")]
    [InlineData("question", "the game asked for decision, which the recording does not have here")]
    public void A_replay_that_goes_another_way_stops_at_the_first_difference_and_names_it(string change, string expected)
    {
        (string path, _) = Record(400);
        if (change == "stride")
        {
            // Changed only after recording, so the replay alone walks differently.
            Walker.Stride = 1.5f;
        }
        else
        {
            Walker.AskAt = 200;
        }

        SessionReplay replay = Replay(path, out _);

        Assert.NotNull(replay.Divergence);
        Assert.Contains(expected, replay.Divergence);
        // The message opens with "frame N:", so the text before the first colon gives the number.
        int frame = int.Parse(replay.Divergence!.Split(':')[0].Replace("frame ", ""));
        // A changed stride may go unnoticed for some frames, so anything up to 60 is accepted. The
        // unknown question has to be caught on the very frame it is asked, 200.
        Assert.InRange(frame, change == "stride" ? 1 : 200, change == "stride" ? 60 : 200);
        Assert.True(replay.FramesReplayed < 400);
    }
}
