using Velto;

namespace Orvane.App.Host;

/// <summary>
/// Delivers host messages from the command line and standard input once their receiving object exists
/// and has started. A message from an external host (standard input) also waits until its receiver has
/// asked the host for it (an activity call carrying the object's name), when the message is such an answer.
/// </summary>
public sealed class HostMessageFeed
{
    /// <summary>How long a message waits for its object before it is dropped with a warning.</summary>
    public const double PatienceSeconds = HostBridge.PatienceSeconds;

    private readonly Engine _engine;
    private readonly List<(HostMessage Message, double Since, bool NeedsAsk)> _waiting = new();
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);

    public HostMessageFeed(Engine engine, IEnumerable<HostMessage> initial)
    {
        _engine = engine;
        foreach (var m in initial) Enqueue(m, false);
        engine.AfterFrame += Pump;
    }

    /// <summary>Thread-safe: the message joins the queue on the main thread.</summary>
    public void Post(HostMessage message) => Post(message, false);

    /// <summary>Thread-safe; with <paramref name="afterAsked"/> the message waits for its receiver's call to the host.</summary>
    public void Post(HostMessage message, bool afterAsked) => _engine.MainThread.Post(() => Enqueue(message, afterAsked));

    /// <summary>An object asked the host for its messages (main thread).</summary>
    public void MarkAsked(string objectName) => _asked.Add(objectName);

    /// <summary>Methods a host sends only in answer to the receiver's own call.</summary>
    public static readonly IReadOnlySet<string> Answers = new HashSet<string>(StringComparer.Ordinal)
    {
        "EnterVeltoScene", "SetJsonData", "SetVideoURL", "_ReceiveMobileMsg",
    };

    private void Enqueue(HostMessage m, bool afterAsked) =>
        _waiting.Add((m, _engine.Time.RealtimeAsDouble, afterAsked && Answers.Contains(m.Method)));

    private void Pump()
    {
        if (_waiting.Count == 0) return;
        double now = _engine.Time.RealtimeAsDouble;
        var pending = _waiting.ToArray();
        _waiting.Clear();
        foreach (var (m, since, needsAsk) in pending)
        {
            if (HostBridge.IsReceiverReady(m.Object) && (!needsAsk || _asked.Contains(m.Object)))
            {
                _engine.Log.Info($"Host message {m.Object}.{m.Method}({Shorten(m.Arg)})");
                HostBridge.Deliver(m);
            }
            else if (now - since > PatienceSeconds)
                _engine.Log.Warning($"Host message {m.Object}.{m.Method} dropped: no started object named \"{m.Object}\" asked for it after {PatienceSeconds} s.");
            else _waiting.Add((m, since, needsAsk));
        }
    }

    /// <summary>The argument as one log line: at most its first 200 characters, line breaks and other control characters escaped.</summary>
    internal static string Shorten(string arg) =>
        Escape(arg.Length <= 200 ? arg : arg[..200]) + (arg.Length <= 200 ? "" : $"… ({arg.Length} characters)");

    private static string Escape(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        foreach (var c in text)
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        return sb.ToString();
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
                try { Post(line.StartsWith('{') ? HostMessage.ParseJsonLine(line) : HostMessage.Parse(line), true); }
                catch (FormatException e) { _engine.Log.Warning($"Host message line ignored: {e.Message}"); }
            }
        }) { IsBackground = true, Name = "host-stdin" };
        thread.Start();
    }
}
