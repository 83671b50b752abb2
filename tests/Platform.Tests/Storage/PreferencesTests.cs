/*
 * Checks that preferences survive a save and a reload, and that an unreadable file does not stop
 * the program. Reload drops what is in memory, so the values read afterwards come from the file
 * that Save wrote.
 */
namespace Platform.Tests.Storage;

public sealed class PreferencesTests
{
    [Fact]
    public void Saved_values_survive_a_reload_and_the_file_is_written_whole()
    {
        using var engine = TestEngine.Start();
        Preferences.SetString("Language_Key", "th");
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal("th", Preferences.GetString("Language_Key", "in"));
        Assert.Equal("in", Preferences.GetString("Other", "in"));
        Assert.Empty(Directory.GetFiles(Application.PersistentDataPath, "*.tmp"));
    }

    /// <summary>
    /// The first row is no JSON at all; the other three are valid JSON of the wrong shape, the last
    /// because its value is a number and not a string.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"a\": 5 }")]
    public void A_corrupt_file_is_set_aside_with_a_warning_and_the_defaults_apply(string content)
    {
        using var engine = TestEngine.Start();
        Directory.CreateDirectory(Application.PersistentDataPath);
        var path = Path.Combine(Application.PersistentDataPath, Preferences.FileName);
        // Has to be written before the first GetString, since that read is what finds the damage,
        // logs the one warning and renames the file.
        File.WriteAllText(path, content);
        using var capture = CaptureLogSink.Attach();
        Assert.Equal("in", Preferences.GetString("Language_Key", "in"));
        Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(Application.PersistentDataPath, Preferences.FileName + ".corrupt-*"));

        // Once the bad file is out of the way, saving must work again under the usual name.
        Preferences.SetString("k", "v");
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal("v", Preferences.GetString("k"));
    }
}
