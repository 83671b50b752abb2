using System.Globalization;
using Desktop.ContentDelivery;
using Desktop.Verbs;

namespace Desktop.Host;

/// <summary>The program's command line: a tool verb, a request for help, or the options of a run.</summary>
internal sealed record CommandLine
{
    public string? Verb { get; init; }
    public IReadOnlyList<string> VerbArguments { get; init; } = [];
    public bool Help { get; init; }
    public bool Headless { get; init; }
    public double? MaxSeconds { get; init; }
    public string? DataDir { get; init; }
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAfter { get; init; } = 1;

    /// <summary>Settings given as options (--cdn URL, --Section:Key value), for the configuration.</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>How each of <see cref="Settings"/> was written on the command line ("--cdn"), to name it in messages.</summary>
    public IReadOnlyDictionary<string, string> OptionNames { get; init; } = new Dictionary<string, string>();

    public static readonly string[] Verbs = ["pack", "keygen", "sign", LanguageTableVerb.Name];

    /// <summary>Reads the arguments; throws a usage <see cref="StartupError"/> naming the option at fault.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        if (args.Count > 0 && Verbs.Contains(args[0])) return new CommandLine { Verb = args[0], VerbArguments = args.Skip(1).ToList() };
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        var names = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var line = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw StartupError.Usage($"{arg} needs a value.");
            line = arg switch
            {
                "-h" or "--help" => line with { Help = true },
                "--headless" => line with { Headless = true },
                "--max-seconds" => line with { MaxSeconds = ParseSeconds(arg, Value()) },
                "--data-dir" => line with { DataDir = NonEmpty(arg, Value()) },
                "--screenshot" => line with { ScreenshotPath = NonEmpty(arg, Value()) },
                "--after" => line with { ScreenshotAfter = ParseSeconds(arg, Value()) },
                "--cdn" => Set(line, settings, names, ShellSettingKeys.ContentDeliveryBaseUrl, arg, Value()),
                _ when arg.StartsWith("--", StringComparison.Ordinal) && arg.Length > 3 && arg.Contains(':') => Set(line, settings, names, arg[2..], arg, Value()),
                _ when Verbs.Contains(arg) => throw StartupError.Usage($"The verb '{arg}' goes first, before any option."),
                _ => throw StartupError.Usage($"Unknown option '{arg}'."),
            };
        }
        return line with { Settings = settings, OptionNames = names };
    }

    /// <summary>The name to show for a setting: its option when given on the command line, else the setting's key.</summary>
    public string NameOf(string key) => OptionNames.TryGetValue(key, out var option) ? option : $"the setting {key}";

    private static CommandLine Set(CommandLine line, Dictionary<string, string?> settings, Dictionary<string, string> names, string key, string option, string value)
    {
        settings[key] = value;
        names[key] = option;
        return line;
    }

    private static string NonEmpty(string option, string value) =>
        value.Length > 0 ? value : throw StartupError.Usage($"{option} needs a path, not an empty text.");

    private static double ParseSeconds(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 0 && !double.IsNaN(seconds)
            ? seconds
            : throw StartupError.Usage($"{option}: '{text}' is not a number of seconds (0 or more).");
}
