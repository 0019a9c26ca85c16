namespace Velto;

/// <summary>The streamed-sound output of each engine (<see cref="SilentPcmOutput"/> until a device installs one).</summary>
public static class PcmOutput
{
    sealed class Slot { public IPcmOutput Output = SilentPcmOutput.Instance; }

    public static IPcmOutput Current => EngineLocal<Slot>.Current.Output;

    public static IPcmOutput For(Engine engine) => EngineLocal<Slot>.For(engine).Output;

    public static void Set(Engine engine, IPcmOutput output) => EngineLocal<Slot>.For(engine).Output = output;
}
