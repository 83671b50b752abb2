using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Platform;

/// <summary>The running engine's settings: for the program, appsettings.json, then environment variables, then the command line.</summary>
public static class Settings
{
    public static IConfiguration Configuration => Engine.Current.Settings;

    public static void Use(IConfiguration settings) => Engine.Current.Settings = settings;

    /// <summary>Replaces the settings with the given pairs; for tests and tools.</summary>
    public static void Use(IEnumerable<KeyValuePair<string, string?>> values) =>
        Use(new ConfigurationBuilder().AddInMemoryCollection(values).Build());

    public static string Get(string key, string defaultValue) => Configuration[key] is { Length: > 0 } value ? value : defaultValue;

    public static string? Get(string key) => Configuration[key] is { Length: > 0 } value ? value : null;

    public static int GetInt(string key, int defaultValue) =>
        int.TryParse(Configuration[key], CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public static double GetDouble(string key, double defaultValue) =>
        double.TryParse(Configuration[key], CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public static bool GetBool(string key, bool defaultValue) =>
        bool.TryParse(Configuration[key], out var value) ? value : defaultValue;
}
