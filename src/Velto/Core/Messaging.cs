/*
 * Delivers a named call to one game object's behaviours by reflection. Send offers the call to
 * each live behaviour, and InvokeOn searches from the behaviour's runtime type up towards
 * Behaviour for the first method that fits. An exception from the called method is logged and
 * still counts as received.
 */
using System.Reflection;

namespace Velto;

/// <summary>Calls a method by name on an object's behaviours (host messages, Invoke).</summary>
internal static class Messaging
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Returns whether any behaviour of <paramref name="go"/> had the method.</summary>
    public static bool Send(GameObject go, string methodName, object? argument)
    {
        bool received = false;
        // Loops over a copy, as a called method may add or remove components.
        foreach (var c in go.ComponentList.ToArray())
            if (c is Behaviour b && !b.Destroyed && InvokeOn(b, methodName, argument)) received = true;
        if (!received)
            go.Engine.Log.Warning($"SendMessage {methodName} has no receiver on '{go.Name}'.");
        return received;
    }

    public static bool InvokeOn(Behaviour target, string methodName, object? argument)
    {
        for (var t = target.GetType(); t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != methodName) continue;
                var ps = m.GetParameters();
                object?[]? args = null;
                if (ps.Length == 0) args = [];
                else if (ps.Length == 1 && (argument is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument))) args = [argument];
                if (args is null) continue;
                try { m.Invoke(target, args); }
                catch (TargetInvocationException e) { target.Engine.Log.Exception(e.InnerException ?? e, $"{target.GetType().Name}.{methodName}"); }
                return true;
            }
        return false;
    }
}
