using System.Runtime.CompilerServices;

namespace Velto;

/// <summary>State kept per engine, so several engines in one process (tests) never share it; a detached instance when none runs.</summary>
public static class EngineLocal<T> where T : class, new()
{
    private static readonly ConditionalWeakTable<Engine, T> Table = new();
    private static readonly T Detached = new();

    public static T Current => Engine.Current is { } e ? Table.GetValue(e, static _ => new T()) : Detached;

    public static T For(Engine engine) => Table.GetValue(engine, static _ => new T());
}
