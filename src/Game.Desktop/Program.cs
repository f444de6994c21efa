namespace Game.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Before the game starts any thread of its own.
        NativeHeap.ShareOneArena();
        return DesktopApp.Run(args);
    }
}
