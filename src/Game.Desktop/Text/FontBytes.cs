using System.IO.MemoryMappedFiles;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Game.Desktop;

/// <summary>
/// A font's bytes outside the managed heap, at an address that never moves (the rasteriser reads them through
/// a pointer). The memory starts as zero pages that the system fills only when first touched, so a part never
/// written costs nothing: a font's outlines can be read in glyph by glyph.
/// </summary>
internal sealed unsafe class FontBytes : IDisposable
{
    private readonly MemoryMappedFile? _memory;
    private readonly MemoryMappedViewAccessor? _view;
    // Where no such memory can be had (no shared memory, no temporary folder): an array that never moves.
    private byte[]? _array;
    private byte* _start;

    public FontBytes(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        // Memory of its own, not a mapping of the font file: the bytes stay what was read and checked.
        try
        {
            _memory = MemoryMappedFile.CreateNew(null, Math.Max(1, length), MemoryMappedFileAccess.ReadWrite);
            _view = _memory.CreateViewAccessor(0, Math.Max(1, length), MemoryMappedFileAccess.ReadWrite);
            byte* p = null;
            _view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            _start = p + _view.PointerOffset;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _view?.Dispose();
            _memory?.Dispose();
            (_view, _memory) = (null, null);
            _array = GC.AllocateArray<byte>(Math.Max(1, length), pinned: true);
            _start = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(_array));
        }
    }

    public static FontBytes Copy(ReadOnlySpan<byte> data)
    {
        var bytes = new FontBytes(data.Length);
        data.CopyTo(bytes.Span);
        return bytes;
    }

    public int Length { get; }

    public byte* Pointer => _start != null ? _start : throw new ObjectDisposedException(nameof(FontBytes));

    public Span<byte> Span => new(Pointer, Length);

    public byte this[long index] => (ulong)index < (ulong)Length ? Pointer[index] : throw new IndexOutOfRangeException();

    public Span<byte> AsSpan(int start) => Span[start..];

    public Span<byte> AsSpan(int start, int length) => Span.Slice(start, length);

    public void CopyTo(Span<byte> target) => Span.CopyTo(target);

    public byte[] ToArray() => Span.ToArray();

    public static implicit operator ReadOnlySpan<byte>(FontBytes bytes) => bytes.Span;

    public void Dispose()
    {
        if (_start == null) return;
        _start = null;
        _array = null;
        _view?.SafeMemoryMappedViewHandle.ReleasePointer();
        _view?.Dispose();
        _memory?.Dispose();
    }
}
