using Velto;

namespace Orvane.TestSupport;

/// <summary>
/// Game time that stands still while a web request is on its way: a test's pauses and script times are then
/// the code's own, however long a busy machine takes to answer a local server.
/// </summary>
public static class RequestTime
{
    /// <summary>Sets the next frame's step: none while <paramref name="engine"/> waits for a reply, else <paramref name="step"/>.</summary>
    public static void Step(Engine engine, ManualClock clock, double step) => clock.FrameStep = engine.Web.InFlight > 0 ? 0 : step;
}
