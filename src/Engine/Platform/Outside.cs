using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Platform;

/// <summary>
/// The road of everything the game takes from outside the engine other than HTTP answers and input: clock readings,
/// fresh identifiers, an outside SDK's decisions, and answers of calls made off the main thread. A recording keeps
/// each with the frame it was handed over on; a replay hands the recorded one over instead and never makes the call.
/// Channels name the kind of answer ("clock", "guid", "advert.load"…), so a replay can tell when it asks for another.
/// </summary>
public static class Outside
{
    /// <summary>A text taken from outside on the main thread; <paramref name="live"/> is what it is in a live run.</summary>
    public static string Text(string channel, string live)
    {
        EngineRuntime runtime = EngineRuntime.Current;
        if (runtime.Options.Replay is { } replay)
        {
            return replay.Text(runtime, channel, live);
        }

        runtime.Options.Recorder?.Text(channel, live);
        return live;
    }

    /// <summary>A number taken from outside on the main thread.</summary>
    public static long Number(string channel, long live)
    {
        EngineRuntime runtime = EngineRuntime.Current;
        if (runtime.Options.Replay is { } replay)
        {
            return replay.Number(runtime, channel, live);
        }

        runtime.Options.Recorder?.Number(channel, live);
        return live;
    }

    /// <summary>A new random identifier from the system (not from the seeded generator: no two players share one).</summary>
    public static Guid NewGuid() => Guid.TryParse(Text("guid", Guid.NewGuid().ToString("D")), out Guid g) ? g : Guid.NewGuid();

    /// <summary>
    /// Runs <paramref name="live"/> off the main thread and hands its answer to <paramref name="answered"/> on the main
    /// thread at the start of a later frame (a failure's answer is "failed: " and its message). A replay runs nothing
    /// and hands over the recorded answer on its recorded frame.
    /// </summary>
    public static void Call(string channel, Func<Task<string>> live, Action<string> answered)
    {
        EngineRuntime runtime = EngineRuntime.Current;
        int serial = runtime.NextCallSerial++;
        if (runtime.Options.Replay is { } replay)
        {
            replay.Called(serial, channel, answered);
            return;
        }

        _ = Task.Run(async () =>
        {
            string answer;
            try
            {
                answer = await live().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                answer = "failed: " + e.Message;
            }

            runtime.Arrivals.Enqueue(new Arrived(serial, channel, answer, answered));
        });
    }

    internal readonly record struct Arrived(int Serial, string Channel, string Answer, Action<string> Answered);
}
