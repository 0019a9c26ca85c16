using System.Runtime.CompilerServices;

namespace Velto;

/// <summary>State kept per engine (tests run several engines side by side); a shared instance when none runs.</summary>
internal static class EngineLocal<T> where T : class, new()
{
    private static readonly ConditionalWeakTable<Engine, T> Table = new();
    private static readonly T Detached = new();

    public static T Current => Engine.Current is { } e ? Table.GetValue(e, static _ => new T()) : Detached;

    public static T For(Engine engine) => Table.GetValue(engine, static _ => new T());
}
