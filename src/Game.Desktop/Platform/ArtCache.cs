using System.Collections.Concurrent;
using Game.Runtime;

namespace Game.Desktop;

/// <summary>
/// Keeps every picture and sound the game has made, and makes them all ahead of time on a background
/// thread: music takes a few tenths of a second to synthesise and a sprite a few milliseconds, which
/// would stall a frame at the moment they are first needed (boss entry, a new enemy). A key asked for
/// before the background has reached it is made at once; one being made is waited for, never made twice.
/// </summary>
internal sealed class ArtCache(ISpriteSource pictures, ISoundSource sounds) : ISpriteSource, ISoundSource
{
    private readonly ConcurrentDictionary<string, Lazy<PixelImage?>> _pictures = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Lazy<SoundBuffer?>> _sounds = new(StringComparer.Ordinal);

    public PixelImage? CreatePicture(string key) =>
        _pictures.GetOrAdd(key, k => new Lazy<PixelImage?>(() => pictures.CreatePicture(k))).Value;

    public SoundBuffer? CreateSound(string key) =>
        _sounds.GetOrAdd(key, k => new Lazy<SoundBuffer?>(() => sounds.CreateSound(k))).Value;

    /// <summary>Makes the given keys in the background; stops early when cancelled (the window closed).</summary>
    public Task Prewarm(IEnumerable<string> soundKeys, IEnumerable<string> pictureKeys, ILog log, CancellationToken cancel) =>
        Task.Run(() =>
        {
            try
            {
                foreach (var k in soundKeys)
                {
                    if (cancel.IsCancellationRequested) return;
                    CreateSound(k);
                }
                foreach (var k in pictureKeys)
                {
                    if (cancel.IsCancellationRequested) return;
                    CreatePicture(k);
                }
            }
            catch (Exception e)
            {
                // A picture that cannot be made shows as a plain rectangle later; the game goes on.
                log.Warn($"making pictures and sounds ahead of time stopped: {e.Message}");
            }
        }, cancel);

    public int PictureCount => _pictures.Count;
    public int SoundCount => _sounds.Count;
}
