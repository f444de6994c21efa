/*
 * Checks that SystemUrlOpener.IsAllowed accepts plain http, https and market addresses but turns
 * down other schemes, option-like words, file paths, an address with a line break in it and the
 * empty string.
 */
using Game.Desktop;

namespace Game.Desktop.Tests;

public class SystemUrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://127.0.0.1:5080/news", true)]
    [InlineData("market://details?id=jp.example.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    public void Opens_only_web_and_store_addresses(string url, bool allowed) =>
        Assert.Equal(allowed, SystemUrlOpener.IsAllowed(url));
}
