using Game.Runtime;
namespace Game.Art;
public static class EffectArt { public static bool Exists(int n) => true; public static int FrameCount(int n) => 1; public static PixelImage Frame(int n, int f) => new Canvas(8, 8).ToImage(); }
public static class IconArt { public static PixelImage Status(int k) => new Canvas(8, 8).ToImage(); }
public static class UiArt { public static PixelImage? Piece(string n) => new Canvas(8, 8).ToImage(); }
public static class SoundArt { public static bool Exists(int n) => true; public static SoundBuffer Effect(int n) => new(44100, new float[10]); public static SoundBuffer Click() => new(44100, new float[10]); }
public static class MusicArt { public static SoundBuffer? Track(string n) => new(44100, new float[10], true); }
