using System.Runtime.InteropServices;

namespace Game.Desktop;

/// <summary>
/// The C allocator (glibc) gives a thread that allocates while another holds the heap an arena of its own,
/// and what is freed there stays with it. The game's short-lived threads (pictures, code compiled ahead,
/// the pool) left 2-4 MB resident in such arenas; they allocate little, so one shared heap is enough.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8; // M_ARENA_MAX

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    /// <summary>From now on threads share the heap (existing arenas stay); nothing happens off glibc.</summary>
    public static void ShareOneArena()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(ArenaMax, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it has no such arenas.
        }
    }
}
