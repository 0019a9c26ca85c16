/*
 * Checks that ticking or disposing an engine makes it the current one for the length of the call
 * and then puts the caller's engine back. A probe component notes Engine.Current in its callbacks
 * while another engine is the caller's current one.
 */
namespace Velto.Tests.Core;

/// <summary>Frames and shutdowns act on their own engine whatever engine the caller's context holds.</summary>
public class EngineContextTests
{
    sealed class SeesEngine : Behaviour
    {
        public readonly List<(string When, Engine? Engine)> Seen = [];
        protected override void Update() => Seen.Add(("update", Engine.Current));
        protected override void OnApplicationQuit() => Seen.Add(("quit", Engine.Current));
        protected override void OnDestroy() => Seen.Add(("destroy", Engine.Current));
    }

    [Fact]
    public void Tick_and_dispose_of_another_engine_run_with_that_engine_current()
    {
        using var a = Engine.Create(EngineOptions.ForTests());
        var b = Engine.Create(EngineOptions.ForTests());
        // Engine b was created last and is current, so the probe belongs to it. Making a current
        // afterwards means that b has to switch the context itself.
        var probe = new GameObject("probe").AddComponent<SeesEngine>();
        a.MakeCurrent();

        b.Tick();
        b.Dispose();

        Assert.NotEmpty(probe.Seen);
        Assert.All(probe.Seen, s => Assert.Same(b, s.Engine));
        Assert.Contains(probe.Seen, s => s.When == "quit");
        Assert.Same(a, Engine.Current);
    }
}
