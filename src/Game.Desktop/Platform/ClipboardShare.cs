using Game.Runtime;
using Raylib_cs;

namespace Game.Desktop;

/// <summary>The desktop has no share sheet: the text and address go to the clipboard.</summary>
internal sealed class ClipboardShare(ILog log) : IShare
{
    public void Share(string text, string url)
    {
        var message = string.IsNullOrEmpty(url) ? text : $"{text} {url}";
        Raylib.SetClipboardText(message);
        log.Info($"copied to the clipboard to share: {message}");
    }
}
