/*
 * Turns the argument list into an immutable record. Parse either recognises a verb in first
 * position and hands over the rest untouched, or walks the options from left to right, replacing
 * the record with a changed copy for each one. Configuration settings gather in a dictionary
 * beside the record and are attached only at the end. Bad input ends in an ArgumentException, so a
 * partly filled record is not returned.
 */
using System.Globalization;

namespace Desktop;

/// <summary>The program's command line: a tool verb, or the options of a run.</summary>
internal sealed record CommandLine
{
    public string? Verb { get; init; }
    public IReadOnlyList<string> VerbArguments { get; init; } = [];
    public bool Headless { get; init; }
    public double? MaxSeconds { get; init; }
    public string? DataDir { get; init; }
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAfter { get; init; } = 1;

    /// <summary>Settings given as options (--cdn URL, --Section:Key value), for the configuration.</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    private static readonly string[] Verbs = ["pack", "keygen", "sign", LanguageTableVerb.Name];

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        // Only the first argument can be a verb, matched case-sensitively: "pack a b" gives Verb
        // "pack" and arguments "a", "b", unchecked here.
        if (args.Count > 0 && Verbs.Contains(args[0])) return new CommandLine { Verb = args[0], VerbArguments = args.Skip(1).ToList() };
        // Keys ignore case, so a setting repeated in other casing overwrites the earlier one and
        // the last wins.
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        var line = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Advances the loop's own index, so the loop steps past the value: with "--after 2" at
            // index 0, i becomes 1 here and 2 for the next round. The next argument is taken even
            // if it starts with "--".
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{arg} needs a value.");
            line = arg switch
            {
                "--headless" => line with { Headless = true },
                "--max-seconds" => line with { MaxSeconds = ParseSeconds(arg, Value()) },
                "--data-dir" => line with { DataDir = Value() },
                "--screenshot" => line with { ScreenshotPath = Value() },
                "--after" => line with { ScreenshotAfter = ParseSeconds(arg, Value()) },
                "--cdn" => Set(line, settings, "ContentDelivery:BaseUrl", Value()),
                _ when arg.StartsWith("--", StringComparison.Ordinal) && arg.Contains(':') => Set(line, settings, arg[2..], Value()),
                _ => throw new ArgumentException($"Unknown option '{arg}'."),
            };
        }
        return line with { Settings = settings };
    }

    /// <summary>
    /// Returns the record unchanged so that storing a setting can be an arm of the switch.
    /// </summary>
    private static CommandLine Set(CommandLine line, Dictionary<string, string?> settings, string key, string value)
    {
        settings[key] = value;
        return line;
    }

    /// <summary>
    /// The invariant culture makes "1.5" parse alike under every regional setting. Negative numbers
    /// fail the range check, and so does NaN, as its comparison with zero is false.
    /// </summary>
    private static double ParseSeconds(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 0
            ? seconds
            : throw new ArgumentException($"{option} needs a number of seconds, not '{text}'.");
}
