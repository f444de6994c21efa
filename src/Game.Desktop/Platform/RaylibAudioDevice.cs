using Game.Runtime;
using Raylib_cs;

namespace Game.Desktop;

/// <summary>
/// Sound through Raylib. One-shots are aliases of one loaded sound per clip, so the same effect can
/// overlap itself; a looping clip (music) is an audio stream fed from the sample buffer with wrap-around,
/// so the loop point is seamless. Voices that finished are released on <see cref="Update"/>.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int StreamChunk = 4096;

    private sealed class Voice
    {
        public Sound Sound;
        public bool IsAlias;
        public AudioStream Stream;
        public float[]? Samples;
        public int Cursor;
        public bool Looping;
    }

    private readonly ISoundSource _source;
    private readonly ILog _log;
    // Music keeps its samples (fed to a stream) and gets a Raylib sound only if played once through;
    // a one-shot's samples live only in its Raylib sound.
    private readonly Dictionary<string, (Sound Sound, SoundBuffer? Buffer)?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly float[] _chunk = new float[StreamChunk];
    private readonly List<int> _finished = [];
    private int _next;

    private RaylibAudioDevice(ISoundSource source, ILog log)
    {
        _source = source;
        _log = log;
    }

    /// <summary>Opens the sound device; without one the game runs silent and says so once.</summary>
    public static IAudioDevice Open(ISoundSource source, ILog log)
    {
        AlsaQuiet.Apply();
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice(source, log);
        log.Info("no sound device found: the game runs without sound");
        return new SilentAudioDevice();
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var loaded = Load(clip.Key);
        if (loaded == null) return 0;
        var (sound, buffer) = loaded.Value;
        var voice = new Voice();
        // A one-shot asked to loop: its samples were let go, so they are made again once and kept.
        if (loop && buffer == null)
        {
            buffer = _source.CreateSound(clip.Key);
            if (buffer is not { Samples.Length: > 0, SampleRate: > 0 }) return 0;
            _clips[clip.Key] = (sound, buffer);
        }
        // Music played once through.
        if (!loop && sound.FrameCount == 0 && buffer != null)
        {
            sound = LoadSound(buffer);
            _clips[clip.Key] = (sound, buffer);
        }
        if (loop)
        {
            voice.Looping = true;
            voice.Samples = buffer!.Samples;
            voice.Stream = Raylib.LoadAudioStream((uint)buffer.SampleRate, 32, 1);
            Raylib.SetAudioStreamVolume(voice.Stream, volume);
            // Two chunks queued before it starts, so the first refill is not late.
            Feed(voice);
            Feed(voice);
            Raylib.PlayAudioStream(voice.Stream);
        }
        else
        {
            voice.Sound = Raylib.LoadSoundAlias(sound);
            voice.IsAlias = true;
            Raylib.SetSoundVolume(voice.Sound, volume);
            Raylib.PlaySound(voice.Sound);
        }
        int id = ++_next;
        _voices[id] = voice;
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Looping) Raylib.SetAudioStreamVolume(v.Stream, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Looping ? Raylib.IsAudioStreamPlaying(v.Stream) : Raylib.IsSoundPlaying(v.Sound));

    /// <summary>Once per frame: tops up the music streams and frees finished one-shots.</summary>
    public void Update()
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Looping)
            {
                while (Raylib.IsAudioStreamProcessed(v.Stream)) Feed(v);
            }
            else if (!Raylib.IsSoundPlaying(v.Sound))
            {
                _finished.Add(id);
            }
        }
        foreach (var id in _finished)
        {
            Release(_voices[id]);
            _voices.Remove(id);
        }
    }

    private void Feed(Voice v)
    {
        v.Cursor = FillLooped(v.Samples!, v.Cursor, _chunk);
        fixed (float* p = _chunk) Raylib.UpdateAudioStream(v.Stream, p, _chunk.Length);
    }

    /// <summary>
    /// Copies the next samples of a looping sound into <paramref name="chunk"/>, going on from the start when
    /// the end is reached, and returns where the next chunk begins. No sample is skipped or repeated, so the
    /// loop point is as smooth as the sound itself.
    /// </summary>
    internal static int FillLooped(float[] samples, int cursor, Span<float> chunk)
    {
        int written = 0;
        while (written < chunk.Length)
        {
            int n = Math.Min(chunk.Length - written, samples.Length - cursor);
            samples.AsSpan(cursor, n).CopyTo(chunk[written..]);
            written += n;
            cursor += n;
            if (cursor >= samples.Length) cursor = 0;
        }
        return cursor;
    }

    private (Sound, SoundBuffer?)? Load(string key)
    {
        if (_clips.TryGetValue(key, out var cached)) return cached;
        (Sound, SoundBuffer?)? result = null;
        try
        {
            var buffer = _source.CreateSound(key);
            if (buffer is { Samples.Length: > 0, SampleRate: > 0 })
            {
                result = buffer.Loop ? (default(Sound), buffer) : (LoadSound(buffer), null);
            }
        }
        catch (Exception e)
        {
            _log.Warn($"sound '{key}' could not be made: {e.Message}");
        }
        _clips[key] = result;
        return result;
    }

    private static Sound LoadSound(SoundBuffer buffer)
    {
        fixed (float* p = buffer.Samples)
        {
            var wave = new Wave { SampleCount = (uint)buffer.Samples.Length, SampleRate = (uint)buffer.SampleRate, SampleSize = 32, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private static void Release(Voice v)
    {
        if (v.Looping)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            if (v.IsAlias) Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var c in _clips.Values)
            if (c is { } loaded && loaded.Sound.FrameCount > 0) Raylib.UnloadSound(loaded.Sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
