using Velto;

namespace Orvane.App.Host;

/// <summary>Delivers host messages from the command line and standard input once their receiving object exists.</summary>
public sealed class HostMessageFeed
{
    /// <summary>How long a message waits for its object before it is dropped with a warning.</summary>
    public const double PatienceSeconds = 10;

    private readonly Engine _engine;
    private readonly List<(HostMessage Message, double Since)> _waiting = new();

    public HostMessageFeed(Engine engine, IEnumerable<HostMessage> initial)
    {
        _engine = engine;
        foreach (var m in initial) Enqueue(m);
        engine.BeforeFrame += Pump;
    }

    /// <summary>Thread-safe: the message joins the queue on the main thread.</summary>
    public void Post(HostMessage message) => _engine.MainThread.Post(() => Enqueue(message));

    private void Enqueue(HostMessage m) => _waiting.Add((m, _engine.Time.RealtimeAsDouble));

    private void Pump()
    {
        if (_waiting.Count == 0) return;
        double now = _engine.Time.RealtimeAsDouble;
        var still = new List<(HostMessage, double)>();
        foreach (var (m, since) in _waiting)
        {
            if (GameObject.Find(m.Object) is not null)
            {
                _engine.Log.Info($"Host message {m.Object}.{m.Method}({m.Arg})");
                HostBridge.Deliver(m);
            }
            else if (now - since > PatienceSeconds)
                _engine.Log.Warning($"Host message {m.Object}.{m.Method} dropped: no active object named \"{m.Object}\" after {PatienceSeconds} s.");
            else still.Add((m, since));
        }
        _waiting.Clear();
        _waiting.AddRange(still);
    }

    /// <summary>Reads standard input on a background thread, one message a line, until it closes.</summary>
    public void StartReadingStandardInput()
    {
        var thread = new Thread(() =>
        {
            string? line;
            while ((line = Console.In.ReadLine()) is not null)
            {
                line = line.Trim();
                if (line.Length == 0) continue;
                try { Post(line.StartsWith('{') ? HostMessage.ParseJsonLine(line) : HostMessage.Parse(line)); }
                catch (FormatException e) { _engine.Log.Warning($"Host message line ignored: {e.Message}"); }
            }
        }) { IsBackground = true, Name = "host-stdin" };
        thread.Start();
    }
}
