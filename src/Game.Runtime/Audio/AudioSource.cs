namespace Game.Runtime;

/// <summary>
/// The sound output of the platform: plays clips by key at a volume. Without a device the desktop
/// passes an implementation that plays nothing, so the game runs the same.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice and returns its handle (0 when nothing can play).</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void SetVolume(int voice, float volume);
    void Stop(int voice);
    bool IsPlaying(int voice);
}

/// <summary>A player of one clip at a volume in [0, 1]; one-shots overlap freely.</summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private float _volume = 1;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
            if (_voice != 0) Engine.Audio.SetVolume(_voice, _volume);
        }
    }

    public bool IsPlaying => _voice != 0 && Engine.Audio.IsPlaying(_voice);

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        Stop();
        if (Clip != null) _voice = Engine.Audio.Play(Clip, _volume, Loop);
    }

    public void Stop()
    {
        if (_voice != 0) Engine.Audio.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Plays a clip once over whatever this source plays, at this source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1)
    {
        Engine.Audio.Play(clip, Math.Clamp(_volume * volumeScale, 0, 1), false);
    }

    protected internal override void OnDestroy() => Stop();

    protected internal override void RemapReferences(Func<Node, Node> map) => _voice = 0;
}

/// <summary>Records what would have played; voices end when told to.</summary>
public sealed class FakeAudioDevice : IAudioDevice
{
    private int _next;
    public List<(int Voice, string Clip, float Volume, bool Loop)> Played { get; } = [];
    public Dictionary<int, float> Volumes { get; } = [];
    public HashSet<int> Playing { get; } = [];

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int v = ++_next;
        Played.Add((v, clip.Key, volume, loop));
        Volumes[v] = volume;
        Playing.Add(v);
        return v;
    }

    public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
    public void Stop(int voice) => Playing.Remove(voice);
    public bool IsPlaying(int voice) => Playing.Contains(voice);
}

/// <summary>Plays nothing: a machine without a sound device.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public int Play(AudioClip clip, float volume, bool loop) => 0;
    public void SetVolume(int voice, float volume) { }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
}
