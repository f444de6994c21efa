using System.Numerics;
using System.Runtime.InteropServices;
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

/// <summary>
/// Collects textured quads in our own vertex array and draws them with Raylib's default shader, one draw
/// call per run of quads on the same texture. Going through Raylib's per-vertex calls instead costs about
/// ten native calls per quad, which shows in the frame time of busy screens.
/// </summary>
internal sealed unsafe class Painter : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    // A busy screen draws a few hundred quads; a frame with more than this many is drawn in several batches.
    private const int Capacity = 6 * 4096;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private readonly Vertex[] _vertices = new Vertex[Capacity];
    private readonly List<(uint Texture, int Start)> _runs = [];
    private readonly uint _vao, _vbo;
    private int _count;
    private long _quads;
    private double _area;

    public Painter(TextureRegion white)
    {
        White = white;
        WhiteUv = new Vector2(white.U0, white.V0);
        var locs = Rlgl.GetShaderLocsDefault();
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, Capacity * sizeof(Vertex), true);
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(int location, int components, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, sizeof(Vertex), offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>A white patch in the shared atlas, so plain rectangles need no texture switch.</summary>
    public TextureRegion White { get; }
    public Vector2 WhiteUv { get; }

    public static RColor ToBytes(Game.Runtime.Color c) => new(
        (byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    /// <summary>Corners in order top-left, bottom-left, bottom-right, top-right.</summary>
    public void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, RColor c)
    {
        if (_count + 6 > Capacity) Flush();
        _quads++;
        var d1 = p2 - p0;
        var d2 = p3 - p1;
        _area += MathF.Abs(d1.X * d2.Y - d1.Y * d2.X) * 0.5f;
        if (_runs.Count == 0 || _runs[^1].Texture != texture) _runs.Add((texture, _count));
        uint rgba = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
        fixed (Vertex* v = &_vertices[_count])
        {
            v[0] = new Vertex { X = p0.X, Y = p0.Y, U = t0.X, V = t0.Y, Rgba = rgba };
            v[1] = new Vertex { X = p1.X, Y = p1.Y, U = t1.X, V = t1.Y, Rgba = rgba };
            v[2] = new Vertex { X = p2.X, Y = p2.Y, U = t2.X, V = t2.Y, Rgba = rgba };
            v[3] = v[0];
            v[4] = v[2];
            v[5] = new Vertex { X = p3.X, Y = p3.Y, U = t3.X, V = t3.Y, Rgba = rgba };
        }
        _count += 6;
    }

    /// <summary>Quads (triangles included) and the window pixels they covered since the last call; for --stats.</summary>
    public (long Quads, double Pixels) TakeCounts()
    {
        var counts = (_quads, _area);
        (_quads, _area) = (0, 0);
        return counts;
    }

    /// <summary>An axis-aligned window rectangle.</summary>
    public void Rect(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RColor c) =>
        Quad(texture, new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0), new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0), c);

    public void Triangle(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 ta, Vector2 tb, Vector2 tc, RColor color) =>
        Quad(texture, a, b, c, c, ta, tb, tc, tc, color);

    /// <summary>Draws what was collected; call before changing the scissor or blending, and before reading the screen.</summary>
    public void Flush()
    {
        if (_count == 0) return;
        // Anything Raylib batched itself goes first, to keep the order.
        Rlgl.DrawRenderBatchActive();
        uint shader = Rlgl.GetShaderIdDefault();
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        // Raylib's own batches use modelview x projection; the modelview stays the identity while we draw.
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Rlgl.GetMatrixProjection());
        var white = stackalloc float[] { 1, 1, 1, 1 };
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(_vao);
        fixed (Vertex* v = _vertices) Rlgl.UpdateVertexBuffer(_vbo, v, _count * sizeof(Vertex), 0);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < _runs.Count; i++)
        {
            int start = _runs[i].Start;
            int end = i + 1 < _runs.Count ? _runs[i + 1].Start : _count;
            Rlgl.EnableTexture(_runs[i].Texture);
            Rlgl.DrawVertexArray(start, end - start);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _runs.Clear();
        _count = 0;
    }

    /// <summary>
    /// Draws without blending until <see cref="EndOpaque"/>: a large picture with no transparency costs the
    /// software rasteriser much less that way.
    /// </summary>
    public void BeginOpaque()
    {
        Flush();
        Rlgl.DisableColorBlend();
    }

    public void EndOpaque()
    {
        Flush();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexArray(_vao);
    }
}
