/*
 * Checks how the client turns text settings and stored preferences into usable values. Most tests
 * feed key and value pairs through Read, or fill a memory store, and then look at both the result
 * and the log. The common rule is that a missing value gives the default silently, while an
 * unusable one gives the default, or no login at all, with a warning. Other tests hold the new
 * settings file and the start script to the same default server address.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Game.Core;
using Game.Runtime;
using Game.Versus;

namespace Game.Tests.Core;

public class ClientSettingsTests
{
    /// <summary>
    /// Every call gets its own log, so the lines a test counts come from that one read. A key given
    /// twice would throw in ToDictionary.
    /// </summary>
    private static (ClientSettings Settings, MemoryLog Log) Read(params (string Key, string Value)[] values)
    {
        var log = new MemoryLog();
        return (ClientSettings.Read(values.ToDictionary(v => v.Key, v => v.Value), log), log);
    }

    /// <summary>
    /// Lets one theory check settings of different types by name. Values come back boxed, so the
    /// expected value in a row must have the same type, an int for StoreIos for example. An unknown
    /// name throws, so a misspelt row cannot pass by accident.
    /// </summary>
    private static object? Field(ClientSettings s, string name) => name switch
    {
        "Server" => s.Server,
        "WebHost" => s.WebHost,
        "Launch" => s.Launch,
        "AdsApp" => s.AdsApp,
        "AdsInterstitial" => s.AdsInterstitial,
        "Store" => s.Store,
        "StoreIos" => s.StoreIos,
        "dk" => s.SaveKeys.dk,
        "RotateExp" => s.SaveKeys.RotateExp,
        "shareproof" => s.ShareKeys.shareproof,
        _ => throw new ArgumentException(name),
    };

    [Fact]
    public void Nothing_given_reads_as_the_defaults_without_a_word()
    {
        var (s, log) = Read();
        Assert.Equal((ClientSettings.DefaultServer, null, "", ""), (s.Server, s.WebHost, s.Launch, s.Font));
        Assert.Equal(("test-app", "test-banner", "test-interstitial", "test-rewarded"), (s.AdsApp, s.AdsBanner, s.AdsInterstitial, s.AdsRewarded));
        Assert.Equal(("jp.kiraboshi.senki", 0), (s.Store, s.StoreIos));
        Assert.Equal((SaveKeys.Default, ShareKeys.Default), (s.SaveKeys, s.ShareKeys));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Several bad rows look plausible. "localhost:5080" parses as an absolute URI whose scheme is
    /// "localhost", so a check that it parses would not be enough. 99999999999 is all digits but
    /// exceeds the int maximum of 2147483647, and hexadecimal text such as "0x2B" is refused
    /// although the default is written that way here.
    /// </summary>
    [Theory]
    // Usable values are taken as they are.
    [InlineData("server", "https://game.example.org:8443", "Server", "https://game.example.org:8443", false)]
    [InlineData("server", "http://game.test:9/", "Server", "http://game.test:9/", false)]
    [InlineData("web.host", "https://web.example/", "WebHost", "https://web.example/", false)]
    [InlineData("launch", "kira://x", "Launch", "kira://x", false)]
    [InlineData("ads.app", "app-1", "AdsApp", "app-1", false)]
    [InlineData("store.id", "jp.example.game", "Store", "jp.example.game", false)]
    [InlineData("store.ios", "1234567", "StoreIos", 1234567, false)]
    [InlineData("save.dk", "12345", "dk", 12345, false)]
    [InlineData("share.proof", "-5", "shareproof", -5, false)]
    // Empty is the same as missing.
    [InlineData("server", "", "Server", ClientSettings.DefaultServer, false)]
    [InlineData("web.host", "", "WebHost", null, false)]
    [InlineData("ads.interstitial", "", "AdsInterstitial", "test-interstitial", false)]
    [InlineData("store.id", "", "Store", "jp.kiraboshi.senki", false)]
    [InlineData("store.ios", "", "StoreIos", 0, false)]
    // Unusable: the default, and a warning.
    [InlineData("server", "localhost:5080", "Server", ClientSettings.DefaultServer, true)]
    [InlineData("server", "ftp://game.example.org", "Server", ClientSettings.DefaultServer, true)]
    [InlineData("server", "game server", "Server", ClientSettings.DefaultServer, true)]
    [InlineData("web.host", "www.example", "WebHost", null, true)]
    [InlineData("store.ios", "-3", "StoreIos", 0, true)]
    [InlineData("store.ios", "12ab", "StoreIos", 0, true)]
    [InlineData("store.ios", "99999999999", "StoreIos", 0, true)]
    [InlineData("save.dk", "0x2B", "dk", 0x2B7E1516, true)]
    [InlineData("save.rotate.exp", "64", "RotateExp", 13, true)]
    [InlineData("save.rotate.exp", "29", "RotateExp", 13, true)] // the same as the level's rotation
    [InlineData("share.proof", "x", "shareproof", 0x6A09E667, true)]
    public void Each_value_is_taken_or_replaced_by_its_default(string key, string value, string field, object? expected, bool warns)
    {
        var (s, log) = Read((key, value));
        Assert.Equal(expected, Field(s, field));
        // The warning has to mention the first part of the key, "save" for "save.rotate.exp". A
        // good value must leave the log completely empty.
        if (warns) Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(key.Split('.')[0], StringComparison.Ordinal));
        else Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_bad_value_leaves_the_others_alone()
    {
        var (s, log) = Read(("server", "nonsense"), ("web.host", "https://web.example"), ("store.ios", "x"), ("ads.banner", "b-1"));
        Assert.Equal((ClientSettings.DefaultServer, "https://web.example", 0, "b-1"), (s.Server, s.WebHost, s.StoreIos, s.AdsBanner));
        // One line for each of the two unusable values, server and store.ios.
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void A_platform_reads_its_settings_once()
    {
        var log = new MemoryLog();
        // The server value is deliberately bad: each real read would log a warning, so a single
        // line shows that the second call reused the first result.
        var platform = new Runtime.Platform { Settings = new Dictionary<string, string> { ["server"] = "x" }, Log = log };
        Assert.Same(ClientSettings.Of(platform), ClientSettings.Of(platform));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_new_settings_file_names_the_default_server_twice_and_every_key_once()
    {
        // ToDictionary throws on a repeated key, so a duplicate in the new file's values already
        // fails here.
        var file = ClientSettings.NewFileValues.ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal(ClientSettings.NewFileValues.Count, file.Count);
        Assert.Equal((ClientSettings.DefaultServer, ClientSettings.DefaultServer), (file["server"], file["web.host"]));
        // The written file reads back without a complaint.
        var (s, log) = Read([.. ClientSettings.NewFileValues.Select(kv => (kv.Key, kv.Value))]);
        // The advertising id is the one written in the file, not the "test-app" used when the key
        // is missing.
        Assert.Equal((ClientSettings.DefaultServer, ClientSettings.DefaultServer, "placeholder-app-id"), (s.Server, s.WebHost, s.AdsApp));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_start_script_runs_its_local_server_on_the_default_address()
    {
        var script = File.ReadAllText(Path.Combine(RepoRoot(), "run.sh"));
        // Takes the digits after the shell's ":-", the port used when the variable is unset. If
        // the script loses that text the group is empty and the comparison below fails.
        var port = Regex.Match(script, @"GAME_SERVER_PORT:-(\d+)").Groups[1].Value;
        Assert.Equal(new Uri(ClientSettings.DefaultServer).Port.ToString(System.Globalization.CultureInfo.InvariantCulture), port);
        // The script repeats the port in a comparison, so changing the default address means
        // changing both places there.
        Assert.Contains($"\"$port\" != {port}", script);
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so call it without an argument. Three
    /// steps up from tests/Game.Tests/Core lead to the repository root; moving the file to another
    /// depth breaks that.
    /// </summary>
    private static string RepoRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    /// <summary>
    /// The text must match exactly: "+2" and " 2" are refused although an ordinary integer parse
    /// would accept them. Unlike in the settings above, an empty string counts as a bad value and
    /// warns, while null means that nothing was stored.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData("1", 1, false)]
    [InlineData("2", 2, false)]
    [InlineData("4", 4, false)]
    [InlineData("3", 1, true)]
    [InlineData("8", 1, true)]
    [InlineData("0", 1, true)]
    [InlineData("-2", 1, true)]
    [InlineData("+2", 1, true)]
    [InlineData(" 2", 1, true)]
    [InlineData("x", 1, true)]
    [InlineData("", 1, true)]
    public void The_stored_battle_speed_is_one_of_three(string? stored, int speed, bool warns)
    {
        var store = new MemoryPreferenceStore();
        if (stored != null) store.SetString(ClientSettings.SpeedKey, stored);
        var log = new MemoryLog();
        Assert.Equal(speed, ClientSettings.ReadBattleSpeed(store, log));
        Assert.Equal(warns ? 1 : 0, log.Lines.Count);
        // The key is spelled out instead of using SpeedKey, so renaming the constant's value,
        // which would lose speeds already stored, fails here.
        Assert.Equal(stored, store.GetString("battle.speed")); // read, never rewritten
    }

    /// <summary>
    /// Neither damaged text gives a login: the first has three fields instead of four, the second
    /// has a level and a rank that is not a number. A missing entry gives none either, but without
    /// a warning.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("300,20,1", false, true)]
    [InlineData("300,x,111111111111111111111111111111,0", false, true)]
    public void A_damaged_last_login_is_ignored_with_a_warning(string? stored, bool read, bool warns)
    {
        var store = new MemoryPreferenceStore();
        if (stored != null) store.SetString("login.last", stored);
        var log = new MemoryLog();
        Assert.Equal(read, ClientSettings.ReadLastLogin(store, log) != null);
        Assert.Equal(warns ? 1 : 0, log.Lines.Count);
    }

    [Fact]
    public void A_stored_last_login_reads_back()
    {
        var store = new MemoryPreferenceStore();
        // Four fields separated by commas: highest level, highest rank, stage flags and character
        // flags. The flag lengths come from LoginAnswer, so the test follows a change in those
        // counts.
        store.SetString(ClientSettings.LastLoginKey, "300,20," + new string('1', LoginAnswer.StageFlagCount) + "," + new string('0', LoginAnswer.CharFlagCount));
        var log = new MemoryLog();
        Assert.Equal((300, 20), (ClientSettings.ReadLastLogin(store, log)!.maxlv, ClientSettings.ReadLastLogin(store, log)!.maxrank));
        Assert.Empty(log.Lines);
    }
}
