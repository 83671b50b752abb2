/*
 * Measures the built program from process start to its launcher scene and sets it against a floor
 * measured alongside. Run starts the hello program, a cold start and a warm start in each round,
 * then times plain downloads of the fetched files from a server of its own. Medians over the
 * rounds give the floor, the ratios and the memory figures. One unrecorded start and one
 * unrecorded transfer come first, so that the recorded rounds begin from a prepared state.
 */
using System.Diagnostics;
using Desktop.ContentDelivery;
using Platform.Packages;

namespace Bench;

/// <summary>
/// The real program, headless, on its default path (the embedded content server), from process start to the launcher scene
/// active: cold (a fresh data directory) and warm (package cached), interleaved with a trivial .NET program. Its floor is
/// the road's 0.8 s of waits, the trivial program's whole run and the raw transfer of what the road fetches, all measured
/// in the same run. Peak resident memory comes from the same runs.
/// </summary>
internal static class StartupBenchmark
{
    /// <summary>
    /// Looked for inside the program's output lines; if the program words this line differently,
    /// each run fails with an exception.
    /// </summary>
    private const string ActiveLine = "Scene 'LauncherScene' is active.";
    private const double RoadWaitsSeconds = 0.8;
    /// <summary>
    /// Slack in seconds over the floor, turned into a ratio in Run because the target lines compare
    /// ratios.
    /// </summary>
    private const double AllowedOverFloorSeconds = 0.15;
    private const double AllowedPeakMegabytes = 70;

    private static readonly string[] FetchedPaths =
        ["kestro/utilities/velmarin--3.dll.bytes", "kestro/utilities/velmarin--3.dll.bytes.sig", "kestro/asset-bundle/main/velmarin--3-v12"];

    /// <summary>
    /// The scratch folder holds every data directory of the run and is deleted even after a
    /// failure.
    /// </summary>
    public static IReadOnlyList<TargetLine> Run(int rounds)
    {
        var program = ContentFolder.ProgramFolder();
        var desktop = Path.Combine(program, "Desktop.dll");
        var hello = Path.Combine(AppContext.BaseDirectory, "Hello.dll");
        var scratch = Directory.CreateTempSubdirectory("kestro-bench-start").FullName;
        try
        {
            var warmData = Path.Combine(scratch, "warm");
            // Fills the warm directory, so that the warm starts below find the package cached.
            RunProgram(desktop, warmData);

            var helloRuns = new List<ProcessRun>();
            var coldRuns = new List<ProcessRun>();
            var warmRuns = new List<ProcessRun>();
            var transfers = new List<double>();
            using var key = SigningKey.Generate();
            // Serves only the transfer measurement; the program under test uses its embedded
            // server.
            using var server = ContentServer.Start(ContentTree.Load(Path.Combine(program, "cdn")).Signed(key));
            using var client = new HttpClient();
            // Takes the first connection and first-call costs out of the recorded transfers.
            Transfer(client, server.BaseUrl);
            for (var round = 0; round < rounds; round++)
            {
                helloRuns.Add(ProcessRun.Start([ProcessRun.Dotnet, hello]));
                // A new directory per round keeps each of these starts cold.
                coldRuns.Add(RunProgram(desktop, Path.Combine(scratch, $"cold{round}")));
                warmRuns.Add(RunProgram(desktop, warmData));
                transfers.Add(Transfer(client, server.BaseUrl));
                Console.WriteLine($"  start-up round {round + 1}/{rounds}: hello {Seconds(helloRuns[^1].Whole)}, cold {Seconds(coldRuns[^1].ToMarker)}, warm {Seconds(warmRuns[^1].ToMarker)}");
            }

            // The hello program counts with its whole run, while the real program counts only up
            // to its marker line.
            var helloSeconds = Median.Of(helloRuns.Select(r => r.Whole.TotalSeconds));
            var transferSeconds = Median.Of(transfers);
            var floor = RoadWaitsSeconds + helloSeconds + transferSeconds;
            // The 0.8 in this text is a literal, so it has to change together with
            // RoadWaitsSeconds.
            var floorText = $"{floor:0.000} s (0.8 s waits + hello {helloSeconds:0.000} s + transfer {transferSeconds * 1000:0.0} ms)";
            // With hello at 0.060 s and transfer at 0.004 s the floor is 0.864 s and the allowed
            // ratio 1.014 / 0.864, about 1.17. The fixed slack therefore weighs less as the floor
            // grows.
            var allowed = (floor + AllowedOverFloorSeconds) / floor;
            var cold = Median.Of(coldRuns.Select(r => r.ToMarker.TotalSeconds));
            var warm = Median.Of(warmRuns.Select(r => r.ToMarker.TotalSeconds));
            var lines = new List<TargetLine>
            {
                new("Cold start to launcher scene active (embedded server)", $"{cold:0.000} s", floorText, cold / floor, allowed),
                new("Warm start to launcher scene active (embedded server)", $"{warm:0.000} s", floorText, warm / floor, allowed),
            };
            if (ProcessRun.MeasuresMemory)
            {
                var helloPeak = Megabytes(helloRuns);
                var coldPeak = Megabytes(coldRuns);
                var warmPeak = Megabytes(warmRuns);
                // The ratio is taken against the 70 MB limit; the hello peak appears only in the
                // text, for scale. That text repeats the limit as a literal, as the warm line
                // does.
                lines.Add(new("Headless peak memory, cold start", $"{coldPeak:0.0} MB", $"70 MB (hello {helloPeak:0.0} MB: x{coldPeak / helloPeak:0.00})", coldPeak / AllowedPeakMegabytes, 1));
                lines.Add(new("Headless peak memory, warm start", $"{warmPeak:0.0} MB", $"70 MB (hello {helloPeak:0.0} MB: x{warmPeak / helloPeak:0.00})", warmPeak / AllowedPeakMegabytes, 1));
            }
            return lines;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// Starts the program in its own build folder. The time to the marker ends at the active scene,
    /// but the peak memory covers the process up to its exit.
    /// </summary>
    private static ProcessRun RunProgram(string desktop, string data) =>
        ProcessRun.Start([ProcessRun.Dotnet, desktop, "--headless", "--max-seconds", "30", "--data-dir", data], ActiveLine, Path.GetDirectoryName(desktop));

    // The files the road fetches, by plain GETs from a server serving the same signed tree.
    private static double Transfer(HttpClient client, string baseUrl)
    {
        // The files are fetched one after another, each read fully into memory, so the result is
        // the sum of the transfers.
        var clock = Stopwatch.StartNew();
        foreach (var path in FetchedPaths) client.GetByteArrayAsync(baseUrl + path).GetAwaiter().GetResult();
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Peaks are in kilobytes, so 71,680 becomes 70.0 MB.
    /// </summary>
    private static double Megabytes(IEnumerable<ProcessRun> runs) => Median.Of(runs.Select(r => r.PeakKilobytes / 1024.0));

    private static string Seconds(TimeSpan time) => $"{time.TotalSeconds:0.000} s";
}
