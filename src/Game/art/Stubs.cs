/*
 * Answers each request with a fresh ten-sample silent buffer at 44100 Hz, so no synthesis runs.
 */
using Game.Runtime;
namespace Game.Art;
public static class SoundArt { public static bool Exists(int n) => true; public static SoundBuffer Effect(int n) => new(44100, new float[10]); public static SoundBuffer Click() => new(44100, new float[10]); }
public static class MusicArt { public static SoundBuffer? Track(string n) => new(44100, new float[10], true); }
