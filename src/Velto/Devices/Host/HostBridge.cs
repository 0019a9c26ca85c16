namespace Velto;

/// <summary>
/// The channel to the host app: calls into the host's current activity, and messages from the host
/// delivered to a named object's method between frames on the main thread.
/// </summary>
public static class HostBridge
{
    /// <summary>Answers calls into the host activity by method name; null when there is no host. One per engine.</summary>
    public static Func<string, string?>? ActivityHandler
    {
        get => EngineLocal<Attached>.Current.handler;
        set => EngineLocal<Attached>.Current.handler = value;
    }

    sealed class Attached
    {
        public Func<string, string?>? handler;
    }

    /// <summary>Calls a method of the host's current activity without arguments.</summary>
    /// <exception cref="InvalidOperationException">No host app is attached.</exception>
    public static string? CallActivity(string method)
    {
        var handler = ActivityHandler ?? throw new InvalidOperationException("no host app is attached to answer \"" + method + "\"");
        return handler(method);
    }

    /// <summary>Queues a message for the engine's main thread, delivered before the next frame; safe from any thread.</summary>
    public static void Post(Engine engine, HostMessage message) => engine.MainThread.Post(() => Deliver(message));

    /// <summary>
    /// Calls <c>Method(string)</c> or <c>Method()</c> on the behaviours of the active object named <c>Object</c>.
    /// Returns whether a receiver was found; a miss is logged.
    /// </summary>
    public static bool Deliver(HostMessage message)
    {
        var target = GameObject.Find(message.Object);
        if (target == null)
        {
            Log.Warning($"host message {message.Object}.{message.Method}: no active object named \"{message.Object}\"");
            return false;
        }
        return Messaging.Send(target, message.Method, message.Arg);
    }
}
