using BenchmarkDotNet.Running;
using Crowdscope.Bench;

// `crowd-frames N [FRAMES [WARMUP]]` times FRAMES frames of N walkers with a stopwatch, after
// WARMUP untimed ones, for profiling under a tracer; `crowd-stuck LEVELS [SECONDS]` plays LEVELS
// levels without a shot and counts the characters that stopped for good; everything else
// goes to BenchmarkDotNet.
if (args is ["crowd-frames", var walkers, ..])
    return CrowdFrames.Run(int.Parse(walkers), args.Length > 2 ? int.Parse(args[2]) : 3000, args.Length > 3 ? int.Parse(args[3]) : 0);
if (args is ["crowd-stuck", var levels, ..])
    return StuckCrowd.Run(int.Parse(levels), args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 120);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program
{
}
