namespace Game.Runtime;

/// <summary>Shares a text with a web address through the platform's sharing facility.</summary>
public interface IShare
{
    void Share(string text, string url);
}

/// <summary>Opens an external address (store page, privacy policy) outside the game.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Saves a picture of the screen as it is after the current frame.</summary>
public interface IScreenCapture
{
    void Capture(string path);
}

public sealed class FakeShare : IShare
{
    public List<(string Text, string Url)> Shared { get; } = [];
    public void Share(string text, string url) => Shared.Add((text, url));
}

public sealed class FakeUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];
    public void Open(string url) => Opened.Add(url);
}

public sealed class FakeScreenCapture : IScreenCapture
{
    public List<string> Captured { get; } = [];
    public void Capture(string path) => Captured.Add(path);
}
