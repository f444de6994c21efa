using System.Numerics;
using Game.Runtime;

namespace Game.Desktop;

/// <summary>
/// Fits the 1280 x 720 design canvas into the window, keeping its shape; the rest is black bars.
/// Canvas space has its origin at the centre and y up; window space has it at the top left and y down.
/// </summary>
internal readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(1, 0, 0);
        float s = MathF.Min(windowWidth / Scene.CanvasWidth, windowHeight / Scene.CanvasHeight);
        return new Letterbox(s, (windowWidth - Scene.CanvasWidth * s) / 2, (windowHeight - Scene.CanvasHeight * s) / 2);
    }

    public Vector2 CanvasToWindow(Vector2 p) =>
        new(OffsetX + (p.X + Scene.CanvasWidth / 2) * Scale, OffsetY + (Scene.CanvasHeight / 2 - p.Y) * Scale);

    public Vector2 WindowToCanvas(Vector2 w) =>
        new((w.X - OffsetX) / Scale - Scene.CanvasWidth / 2, Scene.CanvasHeight / 2 - (w.Y - OffsetY) / Scale);

    /// <summary>The canvas area in whole window pixels (x, y = top left).</summary>
    public (int X, int Y, int Width, int Height) Viewport
    {
        get
        {
            int x = (int)MathF.Round(OffsetX), y = (int)MathF.Round(OffsetY);
            return (x, y, (int)MathF.Round(OffsetX + Scene.CanvasWidth * Scale) - x, (int)MathF.Round(OffsetY + Scene.CanvasHeight * Scale) - y);
        }
    }
}
