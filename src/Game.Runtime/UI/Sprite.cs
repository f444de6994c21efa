namespace Game.Runtime;

/// <summary>
/// A picture by key. The pixels are made on demand by the game's <see cref="ISpriteSource"/>; the
/// desktop turns them into a texture the first time the sprite is drawn. Same key, same instance.
/// </summary>
public sealed class Sprite
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public string Key { get; }

    private Sprite(string key) => Key = key;

    public static Sprite Get(string key)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var s)) Cache[key] = s = new Sprite(key);
            return s;
        }
    }

    public override string ToString() => Key;
}

/// <summary>A sound by key, made on demand by the game's <see cref="ISoundSource"/>.</summary>
public sealed class AudioClip
{
    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    public string Key { get; }

    private AudioClip(string key) => Key = key;

    public static AudioClip Get(string key)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var c)) Cache[key] = c = new AudioClip(key);
            return c;
        }
    }

    public override string ToString() => Key;
}
