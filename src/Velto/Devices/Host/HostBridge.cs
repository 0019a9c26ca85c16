namespace Velto;

/// <summary>
/// The channel to the host app: calls into the host's current activity, and messages from the host
/// delivered to a named object's method on the main thread once that object's behaviours have started.
/// </summary>
public static class HostBridge
{
    /// <summary>How long a posted message waits for its receiver before it is dropped with a warning.</summary>
    public const double PatienceSeconds = 10;

    // Per engine, so two engines in one process (tests) answer and queue apart.
    private sealed class State
    {
        public Func<string, string?>? Handler;
        public Func<string, string?, string?>? HandlerWithArgument;
        public readonly List<(HostMessage Message, double Since)> Waiting = new();
        public bool Hooked;
    }

    private static State S => EngineLocal<State>.Current;

    /// <summary>Answers calls into the host activity by method name; null when there is no host.</summary>
    public static Func<string, string?>? ActivityHandler
    {
        get => S.Handler;
        set => S.Handler = value;
    }

    /// <summary>Answers calls that carry a text argument (the calling object's name, a toast's text); takes precedence over <see cref="ActivityHandler"/>.</summary>
    public static Func<string, string?, string?>? ActivityCallHandler
    {
        get => S.HandlerWithArgument;
        set => S.HandlerWithArgument = value;
    }

    /// <summary>Calls a method of the host's current activity without arguments.</summary>
    /// <exception cref="InvalidOperationException">No host app is attached.</exception>
    public static string? CallActivity(string method) => CallActivity(method, null);

    /// <summary>Calls a method of the host's current activity with one text argument (null: none).</summary>
    /// <exception cref="InvalidOperationException">No host app is attached.</exception>
    public static string? CallActivity(string method, string? argument)
    {
        var s = S;
        if (s.HandlerWithArgument is { } withArgument) return withArgument(method, argument);
        var handler = s.Handler ?? throw new InvalidOperationException("no host app is attached to answer \"" + method + "\"");
        return handler(method);
    }

    /// <summary>
    /// Queues a message from any thread. It reaches its object at the end of a frame once an active object of
    /// that name exists and its enabled behaviours have run Start (so a receiver that registers itself in
    /// Start never misses it); after <see cref="PatienceSeconds"/> without one it is dropped with a warning.
    /// </summary>
    public static void Post(Engine engine, HostMessage message) => engine.MainThread.Post(() => Enqueue(engine, message));

    private static void Enqueue(Engine engine, HostMessage message)
    {
        var s = EngineLocal<State>.For(engine);
        s.Waiting.Add((message, engine.Time.RealtimeAsDouble));
        if (s.Hooked) return;
        s.Hooked = true;
        engine.AfterFrame += () => Pump(engine, s);
    }

    private static void Pump(Engine engine, State s)
    {
        if (s.Waiting.Count == 0) return;
        double now = engine.Time.RealtimeAsDouble;
        var pending = s.Waiting.ToArray();
        s.Waiting.Clear();
        foreach (var (m, since) in pending)
        {
            if (IsReceiverReady(m.Object)) Deliver(m);
            else if (now - since > PatienceSeconds)
                engine.Log.Warning($"host message {m.Object}.{m.Method} dropped: no started object named \"{m.Object}\" after {PatienceSeconds} s");
            else s.Waiting.Add((m, since));
        }
    }

    /// <summary>Whether an active object of that name exists and every enabled behaviour on it has started.</summary>
    public static bool IsReceiverReady(string objectName)
    {
        var target = GameObject.Find(objectName);
        if (target == null) return false;
        foreach (var c in target.ComponentList)
            if (c is Behaviour b && b.IsActiveAndEnabled && !b.Started) return false;
        return true;
    }

    /// <summary>
    /// Calls <c>Method(string)</c> or <c>Method()</c> on the behaviours of the active object named <c>Object</c> at once.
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
