
/*
 * Runs the recording comparison for --recording-cost, by default 5 pairs of 12,000 frames, and
 * otherwise hands all arguments to BenchmarkDotNet.
 */
namespace Skyhaul.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args is ["--recording-cost", ..])
        {
            RecordingCost.Run(args.Length > 1 ? int.Parse(args[1]) : 5, args.Length > 2 ? int.Parse(args[2]) : 12_000);
            return;
        }

        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
