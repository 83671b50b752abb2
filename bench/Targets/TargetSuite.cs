/*
 * Collects rows from up to six measurements and prints them as one Markdown table. Run reads the
 * arguments, then takes the chosen parts in a fixed order: two return their rows directly, while
 * the other four pass through Measure, which runs a benchmark class in this process, and a method
 * that turns its summary into rows. Those methods fetch medians by method name, in nanoseconds,
 * and divide them by a floor, a peer or a fixed budget. An infinite allowed ratio marks a row that
 * is reported without a limit.
 */
using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Bench;

/// <summary>
/// Every start-up target in one run: the whole-process measures (start-up, peak memory, frames with a 100 MB package)
/// and the in-process ones (package open, download, scene build) under BenchmarkDotNet, then one table of ratios.
/// </summary>
internal static class TargetSuite
{
    public const string Verb = "targets";

    /// <summary>
    /// Each name must match a Contains check in Run exactly, case included; the usage text is built
    /// from this list too.
    /// </summary>
    private static readonly string[] AllParts = ["startup", "large", "module", "open", "download", "scene"];

    /// <summary>Arguments: [--rounds N] [--only part,part] with parts startup, large, module, open, download, scene.</summary>
    public static int Run(string[] arguments)
    {
        var rounds = 7;
        var parts = AllParts.ToHashSet();
        for (var i = 0; i < arguments.Length; i++)
        {
            switch (arguments[i])
            {
                case "--rounds":
                    // The increment steps over the value, so the loop does not take it for an
                    // option of its own.
                    rounds = int.Parse(arguments[++i], CultureInfo.InvariantCulture);
                    break;
                case "--only":
                    // Replaces the full default set, and a repeated --only replaces the one before
                    // it.
                    parts = arguments[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument '{arguments[i]}'. Usage: {Verb} [--rounds N] [--only {string.Join(',', AllParts)}]");
                    return 2;
            }
        }

        var lines = new List<TargetLine>();
        if (parts.Contains("startup")) lines.AddRange(StartupBenchmark.Run(rounds));
        // Runs about half the rounds but at least three: the default 7 gives 3, and 10 gives 5.
        if (parts.Contains("large")) lines.AddRange(LargePackageStartBenchmark.Run(Math.Max(3, rounds / 2), SampleContent.Incompressible));
        if (parts.Contains("module")) lines.AddRange(ModuleStage(Measure<BootRoadBenchmarks>()));
        if (parts.Contains("open")) lines.AddRange(PackageOpen(Measure<PackageOpenBenchmark>()));
        if (parts.Contains("download")) lines.AddRange(Download(Measure<PackageDownloadBenchmark>()));
        if (parts.Contains("scene")) lines.AddRange(SceneBuild(Measure<SceneBuildBenchmark>()));
        Print(lines);
        // Zero means the table was printed, even when a row in it says NO; only an unknown
        // argument gives 2.
        return 0;
    }

    private static IEnumerable<TargetLine> ModuleStage(Summary summary)
    {
        var floor = MedianOf(summary, nameof(BootRoadBenchmarks.ModuleFloor));
        var loaded = MedianOf(summary, nameof(BootRoadBenchmarks.ModuleLoaded));
        // With no limit on this row, the ratio is there to be read and the Met column stays blank.
        yield return new("First frame to module loaded, in process", Milliseconds(loaded), $"0.2 s waits + raw transfer {Milliseconds(floor)}", loaded / floor,
            double.PositiveInfinity);
    }

    private static IEnumerable<TargetLine> PackageOpen(Summary summary)
    {
        // Every value of the enum needs results for all three methods, because MedianOf throws
        // when one is missing.
        foreach (var content in Enum.GetValues<SampleContent>())
        {
            var name = content.ToString().ToLowerInvariant();
            // Hashing the same content is the floor for both rows: a 100 ms hash and a 140 ms open
            // give 1.40, within the 1.5 allowed.
            var floor = MedianOf(summary, nameof(PackageOpenBenchmark.HashContent), content);
            var open = MedianOf(summary, nameof(PackageOpenBenchmark.OpenAndVerify), content);
            var use = MedianOf(summary, nameof(PackageOpenBenchmark.OpenAndReadEveryEntry), content);
            var floorText = $"SHA-256 of the 100 MB {Milliseconds(floor)}";
            yield return new($"Open a cached 100 MB {name} package", Milliseconds(open), floorText, open / floor, 1.5);
            yield return new($"Open it and read every entry ({name})", Milliseconds(use), floorText, use / floor, double.PositiveInfinity);
        }
    }

    private static IEnumerable<TargetLine> Download(Summary summary)
    {
        var peer = MedianOf(summary, nameof(PackageDownloadBenchmark.HttpClientGet));
        var download = MedianOf(summary, nameof(PackageDownloadBenchmark.Download));
        yield return new("Download 100 MB from loopback into memory", Milliseconds(download), $"HttpClient GET {Milliseconds(peer)}", download / peer, 1.2);
        // The file download has a peer that also writes a file, so the cost of writing falls on
        // both sides of the ratio.
        var filePeer = MedianOf(summary, nameof(PackageDownloadBenchmark.HttpClientGetToFile));
        var toFile = MedianOf(summary, nameof(PackageDownloadBenchmark.DownloadToFile));
        yield return new("Download 100 MB from loopback into a file", Milliseconds(toFile), $"HttpClient GET to a file {Milliseconds(filePeer)}", toFile / filePeer, 1.2);
    }

    private static IEnumerable<TargetLine> SceneBuild(Summary summary)
    {
        // Nanoseconds for the whole scene become microseconds per object: 50,000,000 ns over
        // 10,000 objects is 5,000 ns, or 5 µs, which against the budget of 10 gives a ratio of
        // 0.5.
        var perObject = MedianOf(summary, nameof(SceneBuildBenchmark.Build)) / SceneBuildBenchmark.ObjectCount / 1000;
        yield return new("Scene build and activation at 10,000 objects", $"{perObject:0.00} µs an object", "10 µs an object", perObject / 10, 1);
    }

    private static Summary Measure<T>()
    {
        // Warm-up long enough for tiered compilation to have optimised the code that every iteration runs.
        var job = Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithStrategy(RunStrategy.Monitoring)
            .WithLaunchCount(1)
            .WithWarmupCount(8)
            .WithIterationCount(11);
        // The added job joins whatever jobs the benchmark class declares, so the conversion below
        // can yield cases for both.
        var config = DefaultConfig.Instance.AddJob(job).WithOptions(ConfigOptions.DisableLogFile);
        // Only this run's in-process job: a job the class asks for when it runs on its own would build a project of its own.
        var planned = BenchmarkConverter.TypeToBenchmarks(typeof(T), config);
        // The toolchain tells this job's cases from the others, so it must stay the one set on the
        // job above.
        var cases = planned.BenchmarksCases.Where(c => c.Job.Infrastructure.Toolchain is InProcessEmitToolchain).ToArray();
        return BenchmarkRunner.Run(new BenchmarkRunInfo(cases, typeof(T), planned.Config));
    }

    /// <summary>The median in nanoseconds of one benchmark method (for one value of its parameter, when it has one).</summary>
    private static double MedianOf(Summary summary, string method, object? parameter = null)
    {
        // Takes the first matching report. Without a parameter the method name alone decides, so a
        // method that runs once per content needs the parameter to select the right case.
        var report = summary.Reports.FirstOrDefault(r =>
            r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method
            && (parameter is null || r.BenchmarkCase.Parameters.Items.Any(p => Equals(p.Value, parameter))));
        // A benchmark that failed or was not run has no statistics; throwing here stops the run
        // before any table is printed.
        return report?.ResultStatistics?.Median ?? throw new InvalidOperationException($"No result for {method} {parameter}.");
    }

    private static string Milliseconds(double nanoseconds) => $"{nanoseconds / 1e6:0.0} ms";

    private static void Print(IReadOnlyList<TargetLine> lines)
    {
        Console.WriteLine();
        Console.WriteLine("| Measure | Now | Floor or peer | Ratio | Allowed | Met |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var line in lines)
        {
            var allowed = double.IsPositiveInfinity(line.AllowedRatio) ? "—" : line.AllowedRatio.ToString("0.00", CultureInfo.InvariantCulture);
            // Met compares the unrounded ratio, so 1.204 against 1.2 prints as 1.20 and still says
            // NO.
            var met = double.IsPositiveInfinity(line.AllowedRatio) ? "" : line.Met ? "yes" : "NO";
            Console.WriteLine($"| {line.Measure} | {line.Now} | {line.FloorOrPeer} | {line.Ratio.ToString("0.00", CultureInfo.InvariantCulture)} | {allowed} | {met} |");
        }
    }
}
