/*
 * Measures how a very large package affects frame times and memory during start-up. Run swaps the
 * launcher package in a signed content tree for a large one, serves it, and starts RoadFramesProbe
 * as a child process for each cold and warm road. Each child reports through one JSON line, and
 * the medians over all rounds become target lines. The data directory decides the kind of road: a
 * new one is cold, the one filled beforehand is warm.
 */
using System.Text.Json;
using Desktop.ContentDelivery;
using Platform.Packages;

namespace Bench;

/// <summary>
/// Start-up with a 100 MB launcher package, each road in a fresh process (<see cref="RoadFramesProbe"/>): the longest
/// main-thread frame of a cold start (download, save, verify) and of a warm one (verify from the cache), and how much
/// more memory the cold start holds at its peak than the warm one.
/// </summary>
internal static class LargePackageStartBenchmark
{
    private const string PackagePath = "kestro/asset-bundle/main/velmarin--3-v12";
    private const double FrameBudgetMs = 50;
    private const double AllowedExtraMegabytes = 5;

    /// <summary>
    /// Needs at least one round, since MaxBy throws on an empty list of tuples. The scratch folder
    /// is deleted even when a probe fails.
    /// </summary>
    public static IReadOnlyList<TargetLine> Run(int rounds, SampleContent content)
    {
        var program = ContentFolder.ProgramFolder();
        using var key = SigningKey.Generate();
        var sample = ContentTree.Load(Path.Combine(program, "cdn"));
        var signed = sample.Signed(key);
        var files = signed.Paths.ToDictionary(p => p, p => signed[p]);
        // The large package is signed with the same key as the rest of the tree, and the child
        // gets that key's public half to verify against.
        files[PackagePath] = PackageSamples.LargeLauncher(Path.Combine(program, "cdn", PackagePath), content, key);
        using var server = ContentServer.Start(new ContentTree(files));
        var scratch = Directory.CreateTempSubdirectory("kestro-bench-large").FullName;
        try
        {
            var cold = new List<(ProcessRun Run, RoadFramesProbe.Result Result)>();
            var warm = new List<(ProcessRun Run, RoadFramesProbe.Result Result)>();
            var warmData = Path.Combine(scratch, "warm");
            // This first probe fills the warm directory and its result is dropped; without it the
            // first warm round would be a cold one.
            Probe(server.BaseUrl, key, warmData);
            for (var round = 0; round < rounds; round++)
            {
                cold.Add(Probe(server.BaseUrl, key, Path.Combine(scratch, $"cold{round}")));
                warm.Add(Probe(server.BaseUrl, key, warmData));
                Console.WriteLine($"  100 MB package round {round + 1}/{rounds}: longest frame cold {cold[^1].Result.LongestFrameMs:0.0} ms, warm {warm[^1].Result.LongestFrameMs:0.0} ms;"
                    + $" peak memory cold {cold[^1].Run.PeakKilobytes / 1024.0:0.0} MB, warm {warm[^1].Run.PeakKilobytes / 1024.0:0.0} MB");
            }
            // The single worst cold frame is printed with its log lines to show what ran in it;
            // the target lines use medians instead.
            var slowest = cold.MaxBy(c => c.Result.LongestFrameMs).Result;
            Console.WriteLine($"  slowest cold frame {slowest.LongestFrameMs:0.0} ms, frame {slowest.LongestFrame}, its log: {string.Join(" | ", slowest.LongestFrameLog)}");
            var coldLongest = Median.Of(cold.Select(c => c.Result.LongestFrameMs));
            var warmLongest = Median.Of(warm.Select(c => c.Result.LongestFrameMs));
            // The ratio is the median over the 50 ms budget, with 1 as the limit: 40 ms gives 0.8,
            // and x2.4 against a 16.7 ms frame in the text.
            var lines = new List<TargetLine>
            {
                new($"Longest main-thread frame, cold start, 100 MB {content.ToString().ToLowerInvariant()} package", $"{coldLongest:0.0} ms",
                    $"{FrameBudgetMs:0} ms (16.7 ms: x{coldLongest / 16.7:0.0})", coldLongest / FrameBudgetMs, 1),
                new($"Longest main-thread frame, warm start, 100 MB {content.ToString().ToLowerInvariant()} package", $"{warmLongest:0.0} ms",
                    $"{FrameBudgetMs:0} ms (16.7 ms: x{warmLongest / 16.7:0.0})", warmLongest / FrameBudgetMs, 1),
            };
            // Without the time tool every peak is 0, so the memory line is left out.
            if (ProcessRun.MeasuresMemory)
            {
                var coldPeak = Median.Of(cold.Select(c => c.Run.PeakKilobytes / 1024.0));
                var warmPeak = Median.Of(warm.Select(c => c.Run.PeakKilobytes / 1024.0));
                // The allowance is added to the warm peak before dividing: 120 MB cold against 116
                // MB warm gives 120 / 121, about 0.99, which is within the limit of 1.
                lines.Add(new($"Peak memory, cold over warm start, 100 MB {content.ToString().ToLowerInvariant()} package", $"{coldPeak:0.0} MB",
                    $"warm {warmPeak:0.0} MB + {AllowedExtraMegabytes:0} MB", coldPeak / (warmPeak + AllowedExtraMegabytes), 1));
            }
            return lines;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// Runs one road in a child process. ProcessRun.Start throws on a non-zero exit code or when
    /// the prefix never appears, so a failed road ends the benchmark instead of adding a false
    /// sample.
    /// </summary>
    private static (ProcessRun, RoadFramesProbe.Result) Probe(string baseUrl, SigningKey key, string data)
    {
        var bench = Path.Combine(AppContext.BaseDirectory, "Bench.dll");
        var run = ProcessRun.Start([ProcessRun.Dotnet, bench, RoadFramesProbe.Verb, baseUrl, key.PublicKey.Text, data], RoadFramesProbe.ResultPrefix);
        // Error output is stored with a "stderr: " prefix, so it cannot match here.
        var line = run.Lines.First(l => l.StartsWith(RoadFramesProbe.ResultPrefix, StringComparison.Ordinal));
        return (run, JsonSerializer.Deserialize<RoadFramesProbe.Result>(line[RoadFramesProbe.ResultPrefix.Length..])!);
    }
}
