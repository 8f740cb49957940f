using BenchmarkDotNet.Running;
using Crowdscope.Bench;

// `crowd-frames N [FRAMES [WARMUP]]` times FRAMES frames of N walkers with a stopwatch, after
// WARMUP untimed ones, for profiling under a tracer; everything else goes to BenchmarkDotNet.
if (args is ["crowd-frames", var walkers, ..])
    return CrowdFrames.Run(int.Parse(walkers), args.Length > 2 ? int.Parse(args[2]) : 3000, args.Length > 3 ? int.Parse(args[3]) : 0);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program
{
}
