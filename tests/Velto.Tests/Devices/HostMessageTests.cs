/*
 * Checks messages from the host to game objects, and calls from the game to the host. HostMessage
 * reads two forms, a colon-separated option and a JSON line. HostBridge.Post queues a message that
 * frames later deliver by object and method name, waiting a limited time for a receiver, while
 * Deliver tries at once and returns whether it worked. CallActivity goes the other way, to a
 * handler that belongs to the current engine.
 */
namespace Velto.Tests.Devices;

public class HostMessageTests : EngineTest
{
    /// <summary>
    /// The first two colons split the text and the rest is the argument, so a:b:c stays whole; a
    /// missing argument becomes an empty string.
    /// </summary>
    [Theory]
    [InlineData("Communication:Receive:abc-123", "Communication", "Receive", "abc-123")]
    [InlineData("Obj:Method:a:b:c", "Obj", "Method", "a:b:c")]
    [InlineData("Obj:Method:", "Obj", "Method", "")]
    [InlineData("Obj:Method", "Obj", "Method", "")]
    public void Option_form_parses(string text, string obj, string method, string arg)
    {
        Assert.Equal(new HostMessage(obj, method, arg), HostMessage.Parse(text));
    }

    /// <summary>
    /// An empty object or method name is refused just like a missing one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Obj")]
    [InlineData(":Method:x")]
    [InlineData("Obj::x")]
    public void Option_form_needs_object_and_method(string text)
    {
        Assert.Throws<FormatException>(() => HostMessage.Parse(text));
    }

    /// <summary>
    /// An arg that is a JSON object is passed on as its JSON text, so the receiving method can
    /// parse it itself.
    /// </summary>
    [Theory]
    [InlineData("""{"object":"Communication","method":"Receive","arg":"id-1"}""", "id-1")]
    [InlineData("""{"object":"Communication","method":"Receive"}""", "")]
    [InlineData("""{"object":"Communication","method":"Receive","arg":{"a":1}}""", """{"a":1}""")]
    public void Json_line_parses(string line, string arg)
    {
        Assert.Equal(new HostMessage("Communication", "Receive", arg), HostMessage.ParseJsonLine(line));
    }

    /// <summary>
    /// Parser errors, a line that is not an object, a missing method and a name that is not a
    /// string all come out as FormatException.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1]")]
    [InlineData("""{"object":"X"}""")]
    [InlineData("""{"object":3,"method":"M"}""")]
    public void Bad_json_lines_say_why(string line)
    {
        Assert.Throws<FormatException>(() => HostMessage.ParseJsonLine(line));
    }

    sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        public void Receive(string data) => Got.Add(data);
        /// <summary>
        /// Takes no parameter, to show that such a method is still called and the argument is
        /// dropped.
        /// </summary>
        public void Ping() => Got.Add("ping");
    }

    [Fact]
    public void Posted_messages_reach_the_named_object_before_the_next_frame()
    {
        var go = new GameObject("Communication", typeof(Receiver));
        var r = go.GetComponent<Receiver>()!;
        // Posts from another thread, as a host would. Join makes sure both messages are queued
        // before the check.
        var poster = new Thread(() =>
        {
            HostBridge.Post(Engine, new HostMessage("Communication", "Receive", "from-host"));
            HostBridge.Post(Engine, new HostMessage("Communication", "Ping", "ignored"));
        });
        poster.Start();
        poster.Join();
        // Still empty: Post queues and does not call the receiver on the posting thread.
        Assert.Empty(r.Got);
        Runner.RunFrames(1);
        // Both arrive within one frame, in the order they were posted.
        Assert.Equal(["from-host", "ping"], r.Got);
    }

    [Fact]
    public void Missing_object_or_method_is_logged_not_thrown()
    {
        _ = new GameObject("Communication", typeof(Receiver));
        // Deliver reports a missing object or method with false and a log entry, so a mistaken
        // name in a host message cannot break the game.
        Assert.False(HostBridge.Deliver(new HostMessage("Nobody", "Receive", "x")));
        Assert.False(HostBridge.Deliver(new HostMessage("Communication", "NoSuchMethod", "x")));
        Assert.Contains(Engine.Log.Memory.Entries, e => e.Message.Contains("Nobody"));
    }

    [Fact]
    public void Activity_calls_without_a_host_throw()
    {
        // The handler is put back in finally because this test replaces it twice.
        var saved = HostBridge.ActivityHandler;
        try
        {
            HostBridge.ActivityHandler = null;
            Assert.Throws<InvalidOperationException>(() => HostBridge.CallActivity("getUuid"));
            HostBridge.ActivityHandler = m => m == "getUuid" ? "desk-1" : null;
            Assert.Equal("desk-1", HostBridge.CallActivity("getUuid"));
        }
        finally { HostBridge.ActivityHandler = saved; }
    }

    sealed class StartedReceiver : Behaviour
    {
        public bool Ready;
        public readonly List<string> Got = new();
        protected override void Start() => Ready = true;
        /// <summary>
        /// Records whether Start had run, so the test can tell a message that waited from one that
        /// came too early.
        /// </summary>
        public void SetJsonData(string json) => Got.Add(Ready ? json : "too early: " + json);
    }

    [Fact]
    public void A_message_posted_before_its_receiver_started_waits_for_start()
    {
        // Posted two frames before any object called Parser exists, so it has to survive frames
        // with no receiver.
        HostBridge.Post(Engine, new HostMessage("Parser", "SetJsonData", "{}"));
        Runner.RunFrames(2);
        var r = new GameObject("Parser").AddComponent<StartedReceiver>();
        var late = new GameObject("Parser2");
        // A disabled component does not get its Start, so waiting for it would hold the message
        // until it is dropped.
        late.AddComponent<StartedReceiver>().Enabled = false;
        HostBridge.Post(Engine, new HostMessage("Parser2", "SetJsonData", "disabled ones do not hold it"));
        // Within this one frame Start runs on the enabled receiver and then its message arrives,
        // while the disabled one gets its message without Start.
        Runner.RunFrames(1);
        Assert.Equal(["{}"], r.Got);
        Assert.Equal(["too early: disabled ones do not hold it"], late.GetComponent<StartedReceiver>()!.Got);
    }

    [Fact]
    public void A_message_without_receiver_is_dropped_after_its_patience()
    {
        HostBridge.Post(Engine, new HostMessage("Nobody", "SetJsonData", "{}"));
        // Half a second past the limit, so the message has certainly expired.
        Runner.RunSeconds(HostBridge.PatienceSeconds + 0.5);
        Assert.Contains(Engine.Log.Memory.Entries, e => e.Message.Contains("Nobody.SetJsonData dropped"));
    }

    [Fact]
    public void Activity_calls_carry_their_argument_and_handlers_are_kept_per_engine()
    {
        var calls = new List<string>();
        HostBridge.ActivityCallHandler = (m, a) => { calls.Add(m + "(" + a + ")"); return "ok"; };
        Assert.Equal("ok", HostBridge.CallActivity("createToastByVeltoMsg", "hello"));
        // Called without an argument, the handler receives an empty one, recorded as showDialog().
        Assert.Equal("ok", HostBridge.CallActivity("showDialog"));
        Assert.Equal(["createToastByVeltoMsg(hello)", "showDialog()"], calls);
        // Creating a second engine makes it the current one, and it has no handler, so the call
        // throws although the first engine's handler is still set.
        using (var other = Engine.Create(EngineOptions.ForTests()))
            Assert.Throws<InvalidOperationException>(() => HostBridge.CallActivity("getUuid"));
    }
}
