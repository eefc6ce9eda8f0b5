/*
 * Plays one session per seed in child processes of this same program, then reduces all of them to
 * a chart and a set of markdown tables on standard output. The parent parses the options, hands
 * each child a seed, a length and a file path in a temporary folder, and reads the results back
 * before that folder is deleted. A child is the same program started with "--session" first; it
 * plays, writes its rounds and samples, and exits. Results stay in seed order throughout, because
 * later tables match a session's samples with its rounds by index.
 */
using System.Diagnostics;
using System.Globalization;
using Skyhaul.Arguments;
using Skyhaul.Economy;

// Plays seeded headless sessions of the real game with the autoplay bot, each in a child process, and draws energy
// and upgrade levels over play time with the median minutes to each level.
return EconomyCommand.Run(args);

internal static class EconomyCommand
{
    private const string Usage = """
        Usage: dotnet run --project tools/Economy -c Release -- [options]
          --sessions N       sessions to play, seeds 1..N (default 20)
          --minutes M        minutes of play per session (default 60)
          --out PATH.png     chart to write (default docs/economy-simulation.png)
          --parallel P       sessions played at once (default half the processors)
        """;

    /// <summary>
    /// Returns the process exit code: 0 after a full report or the help text, 1 when a session
    /// failed, 2 for bad options.
    /// </summary>
    public static int Run(string[] args)
    {
        // Must come before the option loop, which has no case for "--session" and would reject it
        // as unknown.
        if (args.Length >= 1 && args[0] == "--session")
        {
            return RunChild(args);
        }

        // Integer division gives 0 on a single processor, and a parallelism of 0 is rejected by
        // ParallelOptions, hence the floor of 1.
        int sessions = 20, parallel = Math.Max(1, Environment.ProcessorCount / 2);
        double minutes = 60;
        string output = Path.Combine("docs", "economy-simulation.png");
        try
        {
            var reader = new ArgumentReader(args);
            while (reader.Next())
            {
                switch (reader.Name)
                {
                    case "--sessions": sessions = reader.Integer(min: 1); break;
                    case "--minutes": minutes = reader.Number(); break;
                    case "--out": output = reader.NonEmpty(); break;
                    case "--parallel": parallel = reader.Integer(min: 1); break;
                    // Returns at once, so options after it are not read and the range check on the
                    // minutes is not reached.
                    case "--help" or "-h": reader.RepeatableFlag(); Console.WriteLine(Usage); return 0;
                    default: throw reader.Unknown();
                }
            }

            // Written as a negation so that NaN, which fails every comparison, is refused too. The
            // upper bound of 1440 minutes is 5,184,000 frames at 60 per second, well inside the
            // int that Session counts frames in.
            if (!(minutes > 0) || minutes > 24 * 60)
            {
                throw new CommandLineError("--minutes must be above 0 and at most a day.");
            }
        }
        catch (CommandLineError e)
        {
            Console.Error.WriteLine($"economy: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var clock = Stopwatch.StartNew();
        // Slot i of both arrays belongs to seed i + 1. Each parallel iteration writes its own slot
        // alone, so no lock is needed; a null here marks a failed session.
        var results = new List<Sample>?[sessions];
        var roundsBySession = new List<RoundSample>[sessions];
        string scratch = Directory.CreateTempSubdirectory("skyhaul-economy-runs-").FullName;
        try
        {
            // Blocks until every child has ended and its files are loaded into lists, so the
            // folder can be deleted straight afterwards, also when an iteration throws.
            Parallel.For(0, sessions, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
            {
                string file = Path.Combine(scratch, $"session-{i + 1}.csv");
                (results[i], roundsBySession[i]) = PlayInChild(i + 1, minutes, file);
            });
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }

        // One missing session is enough to stop, since the medians and the "reached" counts are
        // taken over all requested sessions.
        int failed = results.Count(static r => r is null);
        if (failed > 0)
        {
            Console.Error.WriteLine($"economy: {failed} of {sessions} sessions failed; nothing drawn.");
            return 1;
        }

        IReadOnlyList<IReadOnlyList<Sample>> played = results.Select(static r => (IReadOnlyList<Sample>)r!).ToList();
        // The full path is taken first so that a bare file name such as "chart.png" resolves to
        // the current directory instead of an empty folder name.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(output));
        if (dir is not null)
        {
            Directory.CreateDirectory(dir);
        }

        Chart.Save(output, played);
        Console.WriteLine($"{sessions} sessions of {minutes.ToString("0.#", CultureInfo.InvariantCulture)} minutes in {clock.Elapsed.TotalSeconds:0.0} s; chart in {output}");
        Console.WriteLine();
        Console.WriteLine("Median minutes of play to each upgrade level (sessions that reached it):");
        Console.WriteLine();
        Console.Write(LevelTable.Markdown(played, minutes));
        Console.WriteLine();
        Console.WriteLine(EndLine(played));
        Console.WriteLine();
        Console.WriteLine("Rounds by storage slots (running time only; items on the field that could be tapped):");
        Console.WriteLine();
        Console.Write(RoundTable.Markdown(roundsBySession.SelectMany(static r => r).ToList()));
        Console.WriteLine();
        Console.WriteLine("A return after an absence, against one round's pay when the sessions reached the \"Offline\" level:");
        Console.WriteLine();
        Console.Write(OfflineTable.Markdown(played, roundsBySession));
        return 0;
    }

    private static string EndLine(IReadOnlyList<IReadOnlyList<Sample>> played)
    {
        // The last sample stands for the end of play. Indexing from the end throws on an empty
        // session; Session samples frame 0 unless the game has already asked to quit.
        Sample[] ends = played.Select(static s => s[^1]).ToArray();
        static string Median(IEnumerable<int> v)
        {
            int[] a = v.Order().ToArray();
            // Takes the upper middle value for an even count: with 20 sessions it is index 10, the
            // eleventh smallest. LevelTable.Median averages the two middle values instead.
            return a[a.Length / 2].ToString(CultureInfo.InvariantCulture);
        }

        return $"At the end (median): energy {Median(ends.Select(static e => e.Energy))}, Cargo {Median(ends.Select(static e => e.Cargo))}, "
            + $"Shrink {Median(ends.Select(static e => e.Shrink))}, Offline {Median(ends.Select(static e => e.Offline))}.";
    }

    // One engine runs per process, so every session gets a process of its own; it writes its samples to a file.
    private static (List<Sample>? Samples, List<RoundSample> Rounds) PlayInChild(int seed, double minutes, string file)
    {
        // Redirecting the streams requires UseShellExecute to be off.
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        // When started through the dotnet host, the process path is the host itself, so the
        // assembly has to be its first argument. A native executable needs no such argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(EconomyCommand).Assembly.Location);
        }

        // RunChild reads these by position. The "R" format with the invariant culture lets the
        // child parse exactly the same double under any regional setting.
        foreach (string a in new[] { "--session", seed.ToString(CultureInfo.InvariantCulture), minutes.ToString("R", CultureInfo.InvariantCulture), file })
        {
            start.ArgumentList.Add(a);
        }

        using Process child = Process.Start(start) ?? throw new InvalidOperationException("The session process did not start.");
        // Standard error is read in the background while standard output is drained here. Reading
        // them one after the other could hang both processes once the child filled the pipe nobody
        // was reading.
        Task<string> errors = child.StandardError.ReadToEndAsync();
        child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0 || !File.Exists(file))
        {
            Console.Error.WriteLine($"economy: session {seed} exited with {child.ExitCode}: {errors.Result.Trim()}");
            return (null, []);
        }

        string roundFile = file + ".rounds";
        // File.ReadLines is lazy, so both lists are built now, while the files still exist.
        List<RoundSample> rounds = File.Exists(roundFile) ? File.ReadLines(roundFile).Select(RoundWatch.FromLine).ToList() : [];
        return (File.ReadLines(file).Select(Session.FromLine).ToList(), rounds);
    }

    private static int RunChild(string[] args)
    {
        int seed = int.Parse(args[1], CultureInfo.InvariantCulture);
        double minutes = double.Parse(args[2], CultureInfo.InvariantCulture);
        var rounds = new List<RoundSample>();
        // A sample every 15 seconds is one per 900 frames, besides those taken at level changes.
        List<Sample> samples = Session.Play(seed, minutes, sampleSeconds: 15, rounds);
        // The rounds go first: the parent tests for the samples file, so once that exists the
        // rounds have been written.
        File.WriteAllLines(args[3] + ".rounds", rounds.Select(RoundWatch.ToLine));
        File.WriteAllLines(args[3], samples.Select(Session.ToLine));
        return 0;
    }
}
