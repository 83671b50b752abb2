using Microsoft.Extensions.Configuration;

namespace Platform;

/// <summary>The program's settings: appsettings.json, then environment variables, then the command line.</summary>
public static class Settings
{
    private static IConfiguration configuration = new ConfigurationBuilder().Build();

    public static IConfiguration Configuration => configuration;

    public static void Use(IConfiguration settings) => configuration = settings;

    /// <summary>Replaces the settings with the given pairs; for tests and tools.</summary>
    public static void Use(IEnumerable<KeyValuePair<string, string?>> values) =>
        configuration = new ConfigurationBuilder().AddInMemoryCollection(values).Build();

    public static string Get(string key, string defaultValue) => configuration[key] is { Length: > 0 } value ? value : defaultValue;

    public static string? Get(string key) => configuration[key] is { Length: > 0 } value ? value : null;

    public static int GetInt(string key, int defaultValue) =>
        int.TryParse(configuration[key], System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public static double GetDouble(string key, double defaultValue) =>
        double.TryParse(configuration[key], System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public static bool GetBool(string key, bool defaultValue) =>
        bool.TryParse(configuration[key], out var value) ? value : defaultValue;
}
