using System.Reflection;
using System.Runtime.CompilerServices;
using Game.Runtime;

namespace Game.Desktop;

/// <summary>
/// Compiles the game's methods and reads its content tables on a background thread after launch. Otherwise
/// the first entry into a screen (a battle above all) compiles its code and parses its tables on the main
/// thread, which shows as one long frame. Nothing runs that the game's state depends on: methods are only
/// compiled, and only the content tables' static constructors (read-only data) are run.
/// </summary>
internal static class CodeWarmer
{
    public static Task Start(ILog log, CancellationToken cancel) =>
        Task.Factory.StartNew(() =>
        {
            Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
            try
            {
                foreach (var type in Types())
                {
                    if (cancel.IsCancellationRequested) return;
                    Warm(type);
                }
            }
            catch (Exception e)
            {
                log.Warn($"compiling ahead of time stopped: {e.Message}");
            }
        }, cancel, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Compiles the window's own code and the runtime's (drawing, text, nodes): what the first frame runs.</summary>
    public static Task StartDrawing(ILog log, CancellationToken cancel) =>
        Task.Factory.StartNew(() =>
        {
            try
            {
                foreach (var type in typeof(CodeWarmer).Assembly.GetTypes().Concat(typeof(Engine).Assembly.GetTypes()))
                {
                    if (cancel.IsCancellationRequested) return;
                    Warm(type);
                }
            }
            catch (Exception e)
            {
                log.Warn($"compiling ahead of time stopped: {e.Message}");
            }
        }, cancel, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    // The battle first (the heaviest screen to enter), then the rest of the game, the runtime and the window.
    private static IEnumerable<Type> Types()
    {
        var game = typeof(GameApp).Assembly.GetTypes();
        static bool Battle(Type t) => t.Namespace is "Game.Battle" or "Game.Data" or "Game.Versus";
        return game.Where(Battle).Concat(game.Where(t => !Battle(t)))
            .Concat(typeof(Engine).Assembly.GetTypes())
            .Concat(typeof(CodeWarmer).Assembly.GetTypes());
    }

    private static void Warm(Type type)
    {
        if (type.ContainsGenericParameters) return;
        if (type.Namespace == "Game.Data" && type.TypeInitializer != null)
        {
            try
            {
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            }
            catch (TypeInitializationException)
            {
                // Reported where the table is used, as before.
            }
        }
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.IsConstructor && m.IsStatic) continue;
            var impl = m.GetMethodImplementationFlags();
            if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0 || (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
            {
                // Left to be compiled when first called.
            }
        }
    }
}
