using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Named messages from native code: sent from any thread, queued, and delivered on the main thread at the start of
/// the next frame to the components of the named object, only to methods marked <see cref="NativeCallbackAttribute"/>.
/// </summary>
public sealed class NativeMessageQueue
{
    // A queue of a small class rather than of a tuple of strings, so that it runs on the precompiled code of queues of
    // references instead of code compiled for a value type at run time.
    private sealed record Message(string obj, string method, string text);

    private readonly ConcurrentQueue<Message> m_Queue = new();
    // The callbacks found, by component type and then by method name (maps keyed by objects run on precompiled code).
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, MethodInfo?>> s_Methods = new();
    private readonly List<Component> m_Targets = new();

    /// <summary>Number of messages waiting for the next frame.</summary>
    public int Pending => m_Queue.Count;

    public void Send(string objectName, string methodName, string? text) => m_Queue.Enqueue(new Message(objectName, methodName, text ?? string.Empty));

    internal void Deliver(World world)
    {
        int count = m_Queue.Count;
        for (int i = 0; i < count && m_Queue.TryDequeue(out var message); i++)
        {
            var target = world.Scenes.FindActiveByName(message.obj);
            if (target is null)
            {
                Log.Warning($"Native message {message.method} to unknown object {message.obj} was dropped.");
                continue;
            }
            bool delivered = false;
            m_Targets.Clear();
            m_Targets.AddRange(target.m_Components);
            foreach (var component in m_Targets)
            {
                if (component.IsDestroyed) continue;
                var method = Callback(component.GetType(), message.method);
                if (method is null) continue;
                delivered = true;
                try
                {
                    method.Invoke(component, method.GetParameters().Length == 0 ? null : [message.text]);
                }
                catch (TargetInvocationException e)
                {
                    Log.Exception(e.InnerException ?? e);
                }
            }
            m_Targets.Clear();
            if (!delivered) Log.Warning($"Native message {message.method} has no receiver on object {message.obj}.");
        }
    }

    /// <summary>The callback of that name on components of the type, looked for once per type and name.</summary>
    private static MethodInfo? Callback(Type type, string name)
    {
        var methods = s_Methods.GetOrAdd(type, static _ => new ConcurrentDictionary<string, MethodInfo?>());
        return methods.TryGetValue(name, out var method) ? method : methods.GetOrAdd(name, FindCallback(type, name));
    }

    private static MethodInfo? FindCallback(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.GetCustomAttribute<NativeCallbackAttribute>() is null) continue;
                var parameters = method.GetParameters();
                if (parameters.Length == 0 || (parameters.Length == 1 && parameters[0].ParameterType == typeof(string))) return method;
            }
        }
        return null;
    }
}

/// <summary>Sends a named message to a scene object from native code (any thread).</summary>
public static class NativeMessages
{
    public static void Send(string objectName, string methodName, string? text) => World.Current.NativeMessages.Send(objectName, methodName, text);
}
