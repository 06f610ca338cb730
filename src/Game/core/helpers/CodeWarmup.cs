using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Zorvane;

/// <summary>
/// Compiles ahead, on a worker thread, the code that a rare moment of the game runs for the first time, so that the
/// frame of that moment does not wait for the compiler. Nothing is called and no state is touched: the methods the
/// given types declare (and their base types below the engine's component classes, which every frame uses) are only
/// compiled, so what the game does stays the same. A failure only means that the moment compiles its code itself.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Queues the compiling of the methods of <paramref name="types"/>.</summary>
    public static void CompileAhead(Type[] types)
    {
        ThreadPool.UnsafeQueueUserWorkItem(static types =>
        {
            try { Compile(types); }
            catch (Exception) { }
        }, types, preferLocal: false);
    }

    /// <summary>Compiles the methods of <paramref name="types"/> on the calling thread; returns how many it compiled or found compiled.</summary>
    public static int Compile(Type[] types)
    {
        var seen = new HashSet<Type>();
        int methods = 0;
        foreach (var type in types)
        {
            for (var t = type; t is not null && !IsEngineBase(t) && seen.Add(t); t = t.BaseType)
            {
                if (t.ContainsGenericParameters) continue;
                foreach (var method in t.GetMethods(Declared)) methods += Compile(method);
                foreach (var constructor in t.GetConstructors(Declared)) methods += Compile(constructor);
            }
        }
        return methods;
    }

    private static int Compile(MethodBase method)
    {
        if (method.IsAbstract || method.IsStatic && method.IsConstructor || method.ContainsGenericParameters || method.GetMethodBody() is null) return 0;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception) { return 0; }
        return 1;
    }

    private static bool IsEngineBase(Type type) =>
        type == typeof(object) || type == typeof(Behaviour) || type == typeof(Component) || type == typeof(EngineObject);
}
