namespace Velto.Tests;

/// <summary>A fresh engine on a manual clock per test class instance.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Engine = Engine.Create(EngineOptions.ForTests());
        Runner = new HeadlessRunner(Engine);
    }

    protected Engine Engine { get; }
    protected HeadlessRunner Runner { get; }
    protected ManualClock Clock => (ManualClock)Engine.Time.Clock;

    public virtual void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
