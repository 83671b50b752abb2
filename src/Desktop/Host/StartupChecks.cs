using System.Globalization;
using Desktop.ContentDelivery;
using Desktop.Input;
using Platform;
using Platform.Net;
using Platform.Packages;

namespace Desktop.Host;

/// <summary>
/// Everything about a run that can be checked before it starts: settings of the right kind, a first scene that
/// exists, an input script that parses, and a data directory, log file and screenshot folder that can be written.
/// Each failure is a <see cref="StartupError"/> naming the option or path and the reason.
/// </summary>
internal static class StartupChecks
{
    public const string LogFileName = "shell.log";

    /// <summary>Checks the settings; throws a usage error for the first one at fault.</summary>
    public static void CheckSettings(CommandLine commandLine, IReadOnlyList<string> scenePaths)
    {
        if (commandLine.Headless && commandLine.ScreenshotPath is not null)
            throw StartupError.Usage("--screenshot needs the window; it cannot be used with --headless.");
        WholeNumber(commandLine, DesktopSettingKeys.WindowWidth, minimum: 1);
        WholeNumber(commandLine, DesktopSettingKeys.WindowHeight, minimum: 1);
        PositiveNumber(commandLine, SettingKeys.IdleTimeoutSeconds);
        TrueOrFalse(commandLine, SettingKeys.LoopbackOnly);
        TrueOrFalse(commandLine, DesktopSettingKeys.OpenInSystemBrowser);
        Address(commandLine, ShellSettingKeys.ContentDeliveryBaseUrl);
        Address(commandLine, ShellSettingKeys.ConnectivityProbeUrl);
        if (Settings.Get(SettingKeys.PublisherKey) is { } key)
        {
            try
            {
                PublisherKey.Parse(key).Dispose();
            }
            catch (FormatException ex)
            {
                throw StartupError.Usage($"{commandLine.NameOf(SettingKeys.PublisherKey)}: {ex.Message}");
            }
        }
        if (Settings.Get(DesktopSettingKeys.InputScript) is { } script)
        {
            try
            {
                ScriptedPointerInput.Parse(script);
            }
            catch (FormatException ex)
            {
                throw StartupError.Usage($"{commandLine.NameOf(DesktopSettingKeys.InputScript)}: {ex.Message}");
            }
        }
        var firstScene = Settings.Get(DesktopSettingKeys.FirstScene, ProgramMain.FirstScene);
        if (!scenePaths.Any(path => path == firstScene || SceneNames.NameOf(path) == firstScene))
        {
            var known = string.Join(", ", scenePaths.Select(SceneNames.NameOf).Order(StringComparer.Ordinal));
            throw StartupError.Usage($"{commandLine.NameOf(DesktopSettingKeys.FirstScene)}: there is no scene '{firstScene}' (scenes: {known}).");
        }
    }

    /// <summary>The data directory, made if missing; throws when it is not a writable folder or its log file cannot be a file.</summary>
    public static string CheckDataDirectory(string option, string path)
    {
        var full = FullPath(option, path);
        RequireWritableFolder(option, full, full);
        var log = Path.Combine(full, LogFileName);
        if (Directory.Exists(log)) throw StartupError.Unusable($"{option} '{path}': its log file '{log}' is a folder.");
        return full;
    }

    /// <summary>Throws when the screenshot cannot be written: its path is a folder, or its folder cannot be made or written.</summary>
    public static void CheckScreenshotPath(string path)
    {
        var full = FullPath("--screenshot", path);
        if (Directory.Exists(full)) throw StartupError.Unusable($"--screenshot '{path}': is a folder, not a file.");
        RequireWritableFolder("--screenshot", path, Path.GetDirectoryName(full)!);
    }

    private static string FullPath(string option, string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw StartupError.Unusable($"{option} '{path}': not a usable path ({ex.Message}).");
        }
    }

    private static void RequireWritableFolder(string option, string given, string folder)
    {
        var what = Path.GetFullPath(given) == folder ? "" : $" the folder '{folder}'";
        if (File.Exists(folder)) throw StartupError.Unusable($"{option} '{given}':{what} is a file, not a folder.");
        try
        {
            Directory.CreateDirectory(folder);
            // Permissions alone do not tell (a read-only mount, an administrator): only a real write does.
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (UnauthorizedAccessException)
        {
            throw StartupError.Unusable($"{option} '{given}':{what} cannot be written (permission denied).");
        }
        catch (IOException ex)
        {
            throw StartupError.Unusable($"{option} '{given}':{what} cannot be written ({ex.Message.TrimEnd('.')}).");
        }
    }

    private static void WholeNumber(CommandLine commandLine, string key, int minimum)
    {
        if (Settings.Configuration[key] is not { Length: > 0 } text) return;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < minimum)
            throw StartupError.Usage($"{commandLine.NameOf(key)}: '{text}' is not a whole number of {minimum} or more.");
    }

    private static void PositiveNumber(CommandLine commandLine, string key)
    {
        if (Settings.Configuration[key] is not { Length: > 0 } text) return;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value) || value <= 0)
            throw StartupError.Usage($"{commandLine.NameOf(key)}: '{text}' is not a number above 0.");
    }

    private static void TrueOrFalse(CommandLine commandLine, string key)
    {
        if (Settings.Configuration[key] is not { Length: > 0 } text) return;
        if (!bool.TryParse(text, out _)) throw StartupError.Usage($"{commandLine.NameOf(key)}: '{text}' is neither true nor false.");
    }

    private static void Address(CommandLine commandLine, string key)
    {
        if (Settings.Configuration[key] is not { Length: > 0 } text) return;
        Uri.TryCreate(text, UriKind.Absolute, out var uri);
        if (AddressRule.Check(uri, text) is { } refusal) throw StartupError.Usage($"{commandLine.NameOf(key)}: {refusal}");
    }
}
