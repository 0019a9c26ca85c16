namespace Velto.Media.Tests;

/// <summary>A headless engine with libvlc as its video backend and one player whose events are recorded.</summary>
sealed class PlayerRig : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public PlayerRig()
    {
        Engine = Engine.Create(EngineOptions.ForTests());
        VlcVideoBackend.Install(Engine);
        Runner = new HeadlessRunner(Engine);
        Player = new GameObject("video").AddComponent<VideoPlayer>();
        Player.Events += (_, type, code) => Events.Add((type, code));
    }

    public Engine Engine { get; }
    public HeadlessRunner Runner { get; }
    public VideoPlayer Player { get; }
    public List<(VideoEventType Type, VideoErrorCode Code)> Events { get; } = new();

    public bool Saw(VideoEventType type) => Events.Any(e => e.Type == type);

    /// <summary>Runs frames until the event arrives (or a generous real-time limit passes).</summary>
    public bool WaitFor(VideoEventType type) => Runner.RunUntil(() => Saw(type), int.MaxValue, Patience);

    public bool WaitUntil(Func<bool> condition) => Runner.RunUntil(condition, int.MaxValue, Patience);

    public void Dispose() => Engine.Dispose();
}
