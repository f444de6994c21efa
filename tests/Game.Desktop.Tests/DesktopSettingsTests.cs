/*
 * Loads settings from a temporary directory and checks both the values returned and what is left
 * on disk. A missing file is written with defaults, while an existing one, good or damaged, must
 * keep its exact text. Problems are reported through the MemoryLog instead of being thrown, so the
 * tests read its lines as well.
 */
using Game.Desktop;
using Game.Runtime;

namespace Game.Desktop.Tests;

public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's file or log lines.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("settings-test").FullName;
    private readonly MemoryLog _log = new();

    private string FilePath => Path.Combine(_dir, DesktopSettings.FileName);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_missing_file_is_created_with_the_defaults()
    {
        var values = DesktopSettings.Load(_dir, _log);
        Assert.Equal("http://127.0.0.1:5080", values["server"]);
        Assert.Equal("http://127.0.0.1:5080", values["web.host"]);
        foreach (var key in new[] { "ads.app", "ads.banner", "ads.interstitial", "ads.rewarded", "store.id" })
            Assert.False(string.IsNullOrEmpty(values[key]), key);
        Assert.Equal("", values["font"]);

        // The written file reads back to the same values.
        Assert.True(File.Exists(FilePath));
        Assert.Equal(values, DesktopSettings.Load(_dir, new MemoryLog()));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_users_file_is_read_merged_with_defaults_and_never_rewritten()
    {
        // The comment and the trailing commas are deliberate: strict JSON refuses both, and the
        // loader must accept them in a file edited by hand.
        const string json = """
            {
              // the user's own server
              "server": "https://game.example.org",
              "font": "/opt/fonts/mine.ttf",
              "extra": "kept",
            }
            """;
        File.WriteAllText(FilePath, json);
        var values = DesktopSettings.Load(_dir, _log);
        Assert.Equal("https://game.example.org", values["server"]);
        Assert.Equal("/opt/fonts/mine.ttf", values["font"]);
        Assert.Equal("kept", values["extra"]);
        Assert.Equal("http://127.0.0.1:5080", values["web.host"]);
        // Compared as raw text, since writing the values back would lose the comment and could
        // move the missing defaults into the user's file.
        Assert.Equal(json, File.ReadAllText(FilePath));
    }

    /// <summary>
    /// The cases are JSON cut short, valid JSON whose root is an array instead of an object, and
    /// plain text.
    /// </summary>
    [Theory]
    [InlineData("{ \"server\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("not json at all")]
    public void A_damaged_file_gives_defaults_a_clear_warning_and_stays_as_it_was(string content)
    {
        File.WriteAllText(FilePath, content);
        var values = DesktopSettings.Load(_dir, _log);
        Assert.Equal("http://127.0.0.1:5080", values["server"]);
        // Exactly one line, so a damaged file does not also bring a warning for each setting.
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(FilePath, line.Message);
        Assert.Contains("damaged", line.Message);
        Assert.Equal(content, File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_value_that_is_not_text_falls_back_to_its_default()
    {
        // Here 5080 is a number, not a string. Only that key falls back to its default; the good
        // value beside it is kept.
        File.WriteAllText(FilePath, """{ "server": 5080, "store.id": "shop" }""");
        var values = DesktopSettings.Load(_dir, _log);
        Assert.Equal("http://127.0.0.1:5080", values["server"]);
        Assert.Equal("shop", values["store.id"]);
        Assert.Contains(_log.Lines, l => l.Message.Contains("\"server\""));
    }
}
