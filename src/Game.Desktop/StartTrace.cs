using System.Diagnostics;
using System.Globalization;

namespace Game.Desktop;

/// <summary>
/// GAME_START_TRACE=1 prints when each start-up step ended (milliseconds since the process started) and
/// which assemblies were loaded by the first frame (the number in brackets is the thread): to see where the
/// start goes.
/// </summary>
internal static class StartTrace
{
    public static readonly bool On = Environment.GetEnvironmentVariable("GAME_START_TRACE") == "1";
    private static readonly List<(long At, string What)> Marks = [];

    public static void Mark(string what)
    {
        if (!On) return;
        long now = Stopwatch.GetTimestamp();
        lock (Marks) Marks.Add((now, $"{what} [{Environment.CurrentManagedThreadId}]"));
    }

    public static void Print()
    {
        if (!On) return;
        var started = Process.GetCurrentProcess().StartTime;
        // Timestamps to wall time: the offset of now in both clocks.
        long nowTicks = Stopwatch.GetTimestamp();
        var now = DateTime.Now;
        lock (Marks)
            foreach (var (at, what) in Marks)
            {
                double ms = (now - started).TotalMilliseconds - Stopwatch.GetElapsedTime(at, nowTicks).TotalMilliseconds;
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start {ms,7:0.0} ms  {what}"));
            }
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).Order(StringComparer.Ordinal))
            Console.Error.WriteLine($"start assembly {a}");
    }
}
