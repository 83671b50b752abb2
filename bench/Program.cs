/*
 * Picks the run mode from the first argument; anything else, including no arguments, goes to
 * BenchmarkDotNet's switcher.
 */
using Bench;
using BenchmarkDotNet.Running;

return args switch
{
    [TargetSuite.Verb, .. var rest] => TargetSuite.Run(rest),
    [RoadFramesProbe.Verb, .. var rest] => RoadFramesProbe.Run(rest),
    _ => RunBenchmarks(args),
};

static int RunBenchmarks(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(TargetSuite).Assembly).Run(args);
    return 0;
}
