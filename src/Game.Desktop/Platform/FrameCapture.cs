/*
 * Queues requested paths, then reads the finished frame back once, crops it to the letterbox
 * viewport and exports that single image to every queued path.
 */
using Game.Runtime;
using Raylib_cs;

namespace Game.Desktop;

/// <summary>Screenshots: asked for during a step, written from the frame rendered after it (the canvas area only).</summary>
internal sealed class FrameCapture(ILog log) : IScreenCapture
{
    private readonly List<string> _pending = [];

    public bool HasPending => _pending.Count > 0;

    public void Capture(string path) => _pending.Add(path);

    /// <summary>Called after drawing and before the buffers swap.</summary>
    public void WritePending(Letterbox box)
    {
        if (_pending.Count == 0) return;
        // Raylib batches draw calls, so shapes still queued must reach the framebuffer before it
        // is read, or they would be missing.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var (x, y, w, h) = box.Viewport;
        x = Math.Clamp(x, 0, image.Width);
        y = Math.Clamp(y, 0, image.Height);
        // Size is limited by what remains past the clamped origin: in an 800-wide image with x =
        // 100, a w of 900 becomes 700.
        w = Math.Clamp(w, 1, image.Width - x);
        h = Math.Clamp(h, 1, image.Height - y);
        Raylib.ImageCrop(ref image, new Rectangle(x, y, w, h));
        foreach (var path in _pending)
        {
            // Caught per path, so one bad path does not cost the others their screenshot.
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (Raylib.ExportImage(image, path)) log.Info($"screenshot {path}");
                else log.Warn($"could not write the screenshot {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Warn($"could not write the screenshot {path} ({e.Message})");
            }
        }
        _pending.Clear();
        // The pixels are native memory that the garbage collector does not free.
        Raylib.UnloadImage(image);
    }
}
