namespace Velto;

/// <summary>
/// The channel to the host app: calls into the host's current activity, and messages from the host
/// delivered to a named object's method between frames on the main thread.
/// </summary>
public static class HostBridge
{
    static readonly Queue<HostMessage> Pending = new();
    static readonly object Gate = new();

    /// <summary>Answers calls into the host activity by method name; null when there is no host.</summary>
    public static Func<string, string?>? ActivityHandler { get; set; }

    /// <summary>Calls a method of the host's current activity without arguments.</summary>
    /// <exception cref="InvalidOperationException">No host app is attached.</exception>
    public static string? CallActivity(string method)
    {
        var handler = ActivityHandler ?? throw new InvalidOperationException("no host app is attached to answer \"" + method + "\"");
        return handler(method);
    }

    /// <summary>Queues a message for delivery; safe from any thread.</summary>
    public static void Post(HostMessage message)
    {
        lock (Gate) Pending.Enqueue(message);
    }

    public static int PendingCount { get { lock (Gate) return Pending.Count; } }

    /// <summary>Delivers queued messages; called by the frame loop on the main thread.</summary>
    public static void Pump()
    {
        while (true)
        {
            HostMessage? m;
            lock (Gate) if (!Pending.TryDequeue(out m)) return;
            Deliver(m);
        }
    }

    /// <summary>
    /// Calls <c>Method(string)</c> (or a parameterless <c>Method()</c>) on every component of the
    /// active object named <c>Object</c>. Returns how many methods were called; a miss is logged.
    /// </summary>
    public static int Deliver(HostMessage message)
    {
        var target = GameObject.Find(message.Object);
        if (target == null)
        {
            Log.Warning($"host message {message.Object}.{message.Method}: no active object named \"{message.Object}\"");
            return 0;
        }
        int called = 0;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var c in target.GetComponents<Component>())
        {
            var type = c.GetType();
            var withArg = type.GetMethod(message.Method, flags, [typeof(string)]);
            var noArg = withArg == null ? type.GetMethod(message.Method, flags, Type.EmptyTypes) : null;
            var m = withArg ?? noArg;
            if (m == null) continue;
            called++;
            try
            {
                m.Invoke(c, withArg != null ? [message.Arg] : []);
            }
            catch (System.Reflection.TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e);
            }
        }
        if (called == 0)
            Log.Warning($"host message: \"{message.Object}\" has no method {message.Method}");
        return called;
    }
}
