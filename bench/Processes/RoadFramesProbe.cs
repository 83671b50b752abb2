/*
 * Times each engine step of the start-up road and reports the longest one. Run configures the
 * engine from its arguments, loads the preloader scene and steps at a steady pace until another
 * scene becomes active or 60 seconds pass. Meanwhile FrameLog tags log lines with the frame
 * counter, so the lines of the slowest frame can go into the result. The parent benchmark reads
 * that result from standard output, or sees exit code 1 on a timeout.
 */
using System.Diagnostics;
using System.Text.Json;
using Platform;
using Platform.Net;
using Platform.Packages;

namespace Bench;

/// <summary>
/// The start-up road in this process, as the headless program runs it (paced 60 frames a second, first scene loaded
/// before the first frame), with every engine step timed; prints one result line. Run as a child of the benchmark so
/// that each road starts with a fresh process, JIT included.
/// </summary>
internal static class RoadFramesProbe
{
    public const string Verb = "road-frames";
    /// <summary>
    /// The parent finds the result line by this prefix and cuts it off by length, so the JSON must
    /// follow it directly.
    /// </summary>
    public const string ResultPrefix = "ROAD-FRAMES ";
    private const float Step = 1f / 60f;

    /// <summary>
    /// Crosses the process boundary as JSON: written by Run here and read back into the same type
    /// by the parent.
    /// </summary>
    public sealed record Result(double LongestFrameMs, int LongestFrame, string[] LongestFrameLog, int FramesOver50Ms, int Frames, double SecondsToActive);

    /// <summary>Arguments: content-delivery base, publisher key, data directory.</summary>
    public static int Run(string[] arguments)
    {
        var (baseUrl, publisherKey, data) = (arguments[0], arguments[1], arguments[2]);
        // Started before the engine, so SecondsToActive includes engine start and scene loading,
        // but not the launch of the process.
        var clock = Stopwatch.StartNew();
        using var engine = TestEngine.Start(data);
        Settings.Use([
            new(ShellSettingKeys.ContentDeliveryBaseUrl, baseUrl),
            new(SettingKeys.PublisherKey, publisherKey),
            new(ShellSettingKeys.ConnectivityProbeUrl, baseUrl),
            new(SettingKeys.LoopbackOnly, "true"),
        ]);
        // Added before the scene loads, so that lines logged during loading are kept as well.
        var log = new FrameLog();
        Log.AddSink(log);
        ComponentTypes.Register(typeof(Initial_MainManager).Assembly);
        SceneManager.AddSource(new DirectorySceneSource(Path.Combine(AppContext.BaseDirectory, "Content")));
        var first = SceneManager.LoadScene("PreloaderScene");

        var longest = TimeSpan.Zero;
        var longestFrame = 0;
        var over = 0;
        var frames = 0;
        var pace = Stopwatch.StartNew();
        var frameClock = new Stopwatch();
        while (SceneManager.ActiveScene == first && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            frameClock.Restart();
            engine.Step(Step);
            var took = frameClock.Elapsed;
            frames++;
            if (took.TotalMilliseconds > 50) over++;
            // The counter is read after the step and is the one FrameLog stamps on its lines,
            // which lets Of match them later. On a tie the earlier frame stays.
            if (took > longest) (longest, longestFrame) = (took, Time.FrameCount);
            // Each frame is due at a time counted from the start of the loop, not from the
            // previous frame. After 3 frames the due time is 50 ms, so at 42 ms it sleeps 8 ms;
            // after a long frame the value is negative and the next steps run without sleep until
            // the schedule is met.
            var due = TimeSpan.FromSeconds(frames * (double)Step) - pace.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        // Reached on timeout: the whole log goes to standard error, which the parent includes in
        // its exception.
        if (SceneManager.ActiveScene == first)
        {
            Console.Error.WriteLine("The launcher scene never became active:\n" + string.Join('\n', log.All));
            return 1;
        }
        var result = new Result(longest.TotalMilliseconds, longestFrame, log.Of(longestFrame), over, frames, clock.Elapsed.TotalSeconds);
        Console.WriteLine(ResultPrefix + JsonSerializer.Serialize(result));
        return 0;
    }

    /// <summary>
    /// Every access locks the list, and both readers copy their result inside the lock, so no lazy
    /// query runs over the list while another thread writes.
    /// </summary>
    private sealed class FrameLog : ILogSink
    {
        private readonly List<(int Frame, string Line)> lines = [];

        public IEnumerable<string> All
        {
            get
            {
                lock (lines) return lines.Select(l => $"[{l.Frame}] {l.Line}").ToList();
            }
        }

        public void Write(LogEntry entry)
        {
            lock (lines) lines.Add((Time.FrameCount, entry.ToLine()));
        }

        public string[] Of(int frame)
        {
            lock (lines) return lines.Where(l => l.Frame == frame).Select(l => l.Line).ToArray();
        }
    }
}
