using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Verdanto.Engine;

namespace Verdanto.Desktop.Hosting;

/// <summary>
/// On a first start nothing tells the runtime which methods the day will need (see
/// <see cref="StartupJitProfile"/>), so each is compiled on the main thread the first time it runs:
/// the cook's first steps, the first chop and the first verdict each cost a frame several
/// milliseconds. Here a worker compiles the game's methods ahead of their first call, at low
/// priority, the kitchen's code first; a method already compiled costs next to nothing.
/// Before that it learns which frame hooks each component type has, which the first object of a
/// type to wake would otherwise look up by reflection, mid-stage.
/// </summary>
public static class CodeWarmUp
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static |
                                  BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Starts compiling the methods of these assemblies, in this order, on a worker.</summary>
    public static Task Start(params Assembly[] assemblies) =>
        Task.Factory.StartNew(() => Run(assemblies), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    static void Run(Assembly[] assemblies)
    {
        try { Thread.CurrentThread.Priority = ThreadPriority.BelowNormal; }
        catch (PlatformNotSupportedException) { }
        var watch = Stopwatch.StartNew();
        foreach (var assembly in assemblies) GameEngine.LearnComponentTypes(assembly);
        int prepared = 0;
        foreach (var assembly in assemblies) prepared += Prepare(assembly);
        Log.Info($"Compiled {prepared} methods ahead in {watch.ElapsedMilliseconds} ms");
    }

    /// <summary>Compiles every method of the assembly that can be compiled without knowing type arguments; returns how many.</summary>
    public static int Prepare(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        int prepared = 0;
        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var method in type.GetMethods(Declared)) if (Prepare(method)) prepared++;
            foreach (var constructor in type.GetConstructors(Declared)) if (Prepare(constructor)) prepared++;
        }
        return prepared;
    }

    static bool Prepare(MethodBase method)
    {
        // Abstract methods have no body; open generic methods need their type arguments; a call into
        // a native library is bound at its first call, and binding it here could load the library early.
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException
                                      or MissingMethodException or InvalidOperationException or NotSupportedException)
        {
            return false;
        }
    }
}
