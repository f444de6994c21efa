using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Game.Desktop;

/// <summary>
/// Where a node's rectangle lands in the window: its centre and the window vectors of one local unit along
/// its x and y axes (scale, rotation and the letterbox scale folded in; local y points up).
/// </summary>
internal readonly record struct Placement(Vector2 Centre, Vector2 AxisX, Vector2 AxisY)
{
    public Vector2 Map(float x, float y) => Centre + AxisX * x + AxisY * y;

    /// <summary>No rotation or mirroring: local rectangles stay window rectangles.</summary>
    public bool IsUpright => AxisX.Y == 0 && AxisY.X == 0 && AxisX.X > 0 && AxisY.Y < 0;
}

/// <summary>Emits textured quads into Raylib's batch; consecutive quads with one texture share a draw call.</summary>
internal sealed class Painter(TextureRegion white)
{
    /// <summary>A white patch in the shared atlas, so plain rectangles need no texture switch.</summary>
    public TextureRegion White { get; } = white;
    public Vector2 WhiteUv { get; } = new(white.U0, white.V0);

    public static RColor ToBytes(Game.Runtime.Color c) => new(
        (byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    /// <summary>Corners in order top-left, bottom-left, bottom-right, top-right, as Raylib's own quads.</summary>
    public void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, RColor c)
    {
        // One open run of quads per texture; the colour is only sent when it changes.
        if (!_open || texture != _texture)
        {
            if (_open) Rlgl.End();
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            _open = true;
            _texture = texture;
            _colorSet = false;
        }
        if (!_colorSet || c.R != _color.R || c.G != _color.G || c.B != _color.B || c.A != _color.A)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            _color = c;
            _colorSet = true;
        }
        Rlgl.TexCoord2f(t0.X, t0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(t1.X, t1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(t2.X, t2.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(t3.X, t3.Y); Rlgl.Vertex2f(p3.X, p3.Y);
    }

    /// <summary>Closes the open run; call before changing the scissor or reading the screen.</summary>
    public void Flush()
    {
        if (!_open) return;
        Rlgl.End();
        _open = false;
    }

    /// <summary>
    /// Draws without blending until <see cref="EndOpaque"/>: a large picture with no transparency costs the
    /// software rasteriser much less that way.
    /// </summary>
    public void BeginOpaque()
    {
        Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
    }

    public void EndOpaque()
    {
        Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private bool _open, _colorSet;
    private uint _texture;
    private RColor _color;

    /// <summary>An axis-aligned window rectangle.</summary>
    public void Rect(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RColor c) =>
        Quad(texture, new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0), new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0), c);

    public void Triangle(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 ta, Vector2 tb, Vector2 tc, RColor color) =>
        Quad(texture, a, b, c, c, ta, tb, tc, tc, color);

    public void Solid(float x0, float y0, float x1, float y1, RColor c) => Rect(White.Texture, x0, y0, x1, y1, White.U0, White.V0, White.U0, White.V0, c);
}
