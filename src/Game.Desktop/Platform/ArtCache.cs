using System.Collections.Concurrent;
using System.IO.Compression;
using System.Runtime.InteropServices;
using Game.Art;
using Game.Runtime;

namespace Game.Desktop;

/// <summary>
/// A picture kept compressed until it goes into a texture: most of the game's pictures are made ahead of
/// time and many are never shown in a session, so holding them as raw pixels would cost tens of megabytes.
/// </summary>
internal sealed class PackedPicture
{
    private readonly byte[] _data;

    private PackedPicture(int width, int height, bool opaque, byte[] data)
    {
        Width = width;
        Height = height;
        Opaque = opaque;
        _data = data;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Every pixel has full alpha (big opaque pictures are drawn without blending).</summary>
    public bool Opaque { get; }
    public int PixelCount => Width * Height;

    [ThreadStatic] private static byte[]? _scratch;

    public static PackedPicture Pack(PixelImage picture)
    {
        var bytes = MemoryMarshal.AsBytes(picture.Pixels.AsSpan());
        int max = BrotliEncoder.GetMaxCompressedLength(bytes.Length);
        if (_scratch == null || _scratch.Length < max) _scratch = new byte[max];
        // Quality 1: fast, and still a fraction of the raw size for drawn art.
        if (!BrotliEncoder.TryCompress(bytes, _scratch, out int n, 1, 22)) throw new InvalidOperationException("picture could not be compressed");
        return new PackedPicture(picture.Width, picture.Height, TexturePages.IsOpaque(picture.Pixels), _scratch.AsSpan(0, n).ToArray());
    }

    /// <summary>Writes the pixels (RGBA, row-major) into the first <see cref="PixelCount"/> places of <paramref name="pixels"/>.</summary>
    public void Unpack(Span<uint> pixels)
    {
        var target = MemoryMarshal.AsBytes(pixels[..PixelCount]);
        if (!BrotliDecoder.TryDecompress(_data, target, out int n) || n != target.Length)
            throw new InvalidDataException("picture data is damaged");
    }

    public PixelImage ToImage()
    {
        var image = new PixelImage(Width, Height);
        Unpack(image.Pixels);
        return image;
    }
}

/// <summary>
/// Makes the game's pictures and sounds ahead of time on a few background threads: a background takes tens
/// of milliseconds to draw and music a few tenths of a second to synthesise, which would stall a frame at
/// the moment they are first needed. Keys the screen is waiting for are made first. A key is made once;
/// one being made is waited for, never made twice. What is handed over with <see cref="TryTakePicture"/>
/// or <see cref="TakeSound"/> leaves the cache (its copy now lives in a texture or in the sound device).
/// </summary>
internal sealed class ArtCache(ISpriteSource pictures, ISoundSource sounds) : ISpriteSource, ISoundSource
{
    private readonly ConcurrentDictionary<string, Lazy<PackedPicture?>> _pictures = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Lazy<SoundBuffer?>> _sounds = new(StringComparer.Ordinal);
    // Stands for a key that was handed over: the background must not make it again.
    private static readonly Lazy<PackedPicture?> TakenPicture = new(() => null);
    private static readonly Lazy<SoundBuffer?> TakenSound = new(() => null);

    private readonly ConcurrentStack<string> _urgent = new();
    private volatile bool _working;

    private Lazy<PackedPicture?> PictureEntry(string key) =>
        _pictures.GetOrAdd(key, k => new Lazy<PackedPicture?>(() => Make(k)));

    // Backgrounds take 6 MB of scratch each while drawn (the others a few hundred kB): one at a time, on
    // arrays handed from one to the next, so three threads do not hold three sets at the start's peak.
    private readonly SemaphoreSlim _largeGate = new(1, 1);
    private readonly CanvasScratch _largeScratch = new();

    private PackedPicture? Make(string key)
    {
        bool large = ArtKeys.IsBackground(key);
        if (large) _largeGate.Wait();
        try
        {
            using var scope = large ? _largeScratch.Use() : default;
            if (pictures.CreatePicture(key) is not { } picture) return null;
            var packed = PackedPicture.Pack(picture);
            // Only the packed copy is kept: the next picture is drawn over these pixels (the art library
            // makes each picture anew; another source may hand out pixels it keeps).
            if (pictures is ArtLibrary) CanvasScratch.Recycle(picture);
            return packed;
        }
        finally
        {
            if (large) _largeGate.Release();
        }
    }

    private Lazy<SoundBuffer?> SoundEntry(string key) =>
        _sounds.GetOrAdd(key, k => new Lazy<SoundBuffer?>(() => sounds.CreateSound(k)));

    /// <summary>The picture, made now if it is not ready (waiting for a thread that is making it); kept in the cache.</summary>
    public PixelImage? CreatePicture(string key)
    {
        var e = PictureEntry(key);
        return ReferenceEquals(e, TakenPicture) ? pictures.CreatePicture(key) : e.Value?.ToImage();
    }

    private PackedPicture? Packed(string key)
    {
        var e = PictureEntry(key);
        return ReferenceEquals(e, TakenPicture) ? Make(key) : e.Value;
    }

    public SoundBuffer? CreateSound(string key)
    {
        var e = SoundEntry(key);
        return ReferenceEquals(e, TakenSound) ? sounds.CreateSound(key) : e.Value;
    }

    /// <summary>
    /// Hands the picture over when it is ready. While the background threads run and it is not ready yet,
    /// it is moved to the front of their work and false is returned: ask again on a later frame.
    /// </summary>
    public bool TryTakePicture(string key, out PackedPicture? picture)
    {
        var e = PictureEntry(key);
        if (!e.IsValueCreated && _working && !ReferenceEquals(e, TakenPicture))
        {
            _urgent.Push(key);
            picture = null;
            return false;
        }
        picture = TakePicture(key);
        return true;
    }

    /// <summary>Hands the picture over, made now if need be.</summary>
    public PackedPicture? TakePicture(string key)
    {
        var picture = Packed(key);
        _pictures[key] = TakenPicture;
        return picture;
    }

    /// <summary>Hands the sound over (the device keeps its own copy), made now if need be.</summary>
    public SoundBuffer? TakeSound(string key)
    {
        var sound = CreateSound(key);
        _sounds[key] = TakenSound;
        return sound;
    }

    /// <summary>The same cache as a sound source that hands each sound over.</summary>
    public ISoundSource Handover => new SoundHandover(this);

    private sealed class SoundHandover(ArtCache cache) : ISoundSource
    {
        public SoundBuffer? CreateSound(string key) => cache.TakeSound(key);
    }

    /// <summary>
    /// Makes the pictures in order on <paramref name="threads"/> threads, keys asked for by
    /// <see cref="TryTakePicture"/> first, and the sounds (null: none, when nothing can play them) on one
    /// more thread. Stops early when cancelled (the window closed).
    /// </summary>
    public Task Prewarm(IEnumerable<string>? soundKeys, IEnumerable<string> pictureKeys, ILog log, CancellationToken cancel, int threads = 1) =>
        Task.WhenAll(PrewarmPictures(pictureKeys, threads, log, cancel), PrewarmSounds(soundKeys ?? [], log, cancel));

    public Task PrewarmPictures(IEnumerable<string> keys, int threads, ILog log, CancellationToken cancel)
    {
        var order = keys.ToArray();
        int next = -1;
        _working = true;
        void Pictures()
        {
            using var scratch = new CanvasScratch().Use();
            while (!cancel.IsCancellationRequested)
            {
                if (_urgent.TryPop(out var key))
                {
                    MakeAhead(key);
                    continue;
                }
                int i = Interlocked.Increment(ref next);
                if (i >= order.Length) return;
                MakeAhead(order[i]);
            }
        }
        void MakeAhead(string key)
        {
            try
            {
                _ = PictureEntry(key).Value;
                CollectYoung();
            }
            catch (Exception e)
            {
                // Shows as a plain rectangle when drawn (the renderer says which); the others are still made.
                log.Warn($"picture '{key}' could not be made ahead of time: {e.Message}");
            }
        }
        var work = Enumerable.Range(0, Math.Max(1, threads)).Select(_ => Start(Pictures, log)).ToArray();
        // Once every picture is made (or the threads stopped), a key not ready is made by whoever asks.
        return Task.WhenAll(work).ContinueWith(_ =>
        {
            _working = false;
            _largeGate.Wait();
            _largeScratch.Clear();
            _largeGate.Release();
            if (!cancel.IsCancellationRequested) ReturnStartMemory();
        }, TaskScheduler.Default);
    }

    private long _allocatedAtCollect;
    private const long YoungBudget = 4 << 20;

    // The collector's own young budget is about 18 MB here (it follows the processor's cache): at the start
    // (pictures, scenes, the font) that much garbage stands committed beside what lives, at the process's
    // peak. While the pictures are made, a young collection (a millisecond or two) runs every 4 MB instead.
    // The budget itself can only be set from the environment.
    private void CollectYoung()
    {
        long now = GC.GetTotalAllocatedBytes();
        long last = Interlocked.Read(ref _allocatedAtCollect);
        if (now - last < YoungBudget || Interlocked.CompareExchange(ref _allocatedAtCollect, now, last) != last) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }

    // The start's garbage (the pictures' scratch, the font check, the first scenes) leaves the collector with
    // 10-15 MB of free pages it keeps committed for later allocations, which at this pace never come. One
    // compacting collection that hands them back to the system costs 3-8 ms once.
    private static void ReturnStartMemory() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    public Task PrewarmSounds(IEnumerable<string> keys, ILog log, CancellationToken cancel) =>
        Start(() =>
        {
            foreach (var k in keys)
            {
                if (cancel.IsCancellationRequested) return;
                _ = SoundEntry(k).Value;
            }
        }, log);

    private static Task Start(Action work, ILog log) =>
        Task.Factory.StartNew(() => Guard(work, log), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static void Guard(Action work, ILog log)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            // A picture that cannot be made shows as a plain rectangle later; the game goes on.
            log.Warn($"making pictures and sounds ahead of time stopped: {e.Message}");
        }
    }

    public int PictureCount => _pictures.Count;
    public int SoundCount => _sounds.Count;
}
