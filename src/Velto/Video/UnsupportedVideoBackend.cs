/*
 * Answers every open request with a session that reports one load failure and never yields a
 * frame, and keeps the backend chosen for each engine. VideoPlayer looks its backend up here when
 * opening a medium, then polls the session before each frame.
 */
namespace Velto;

/// <summary>No video decoding (headless default): every medium fails to load.</summary>
public sealed class UnsupportedVideoBackend : IVideoBackend
{
    public static readonly UnsupportedVideoBackend Instance = new();

    public string Name => "unsupported";

    /// <summary>
    /// A new session per request, because each must report its own failure once.
    /// </summary>
    public IVideoSession Open(VideoOpenRequest request) => new Session();

    sealed class Session : IVideoSession
    {
        bool _reported;

        public void Play() { }
        public void Pause() { }
        public void Stop() { }
        public void Seek(double seconds) { }
        public void SetRate(float rate) { }
        /// <summary>
        /// The duration of -1 means unknown, which keeps VideoPlayer.Info null.
        /// </summary>
        public VideoSessionState State => new(false, false, false, 0, -1, default, 1, 0, 0);

        public bool TryDequeueEvent(out VideoEventType type, out VideoErrorCode code)
        {
            type = VideoEventType.Error; code = VideoErrorCode.LoadFailed;
            // Returning false from the second call on ends the player's event loop.
            if (_reported) return false;
            _reported = true;
            return true;
        }

        public VideoFrame? TakeFrame() => null;
        public void ReturnFrame(VideoFrame frame) { }
        public void Dispose() { }
    }
}

/// <summary>The video backend of each engine; <see cref="UnsupportedVideoBackend"/> unless one is installed.</summary>
public static class Video
{
    sealed class Slot { public IVideoBackend Backend = UnsupportedVideoBackend.Instance; }

    public static IVideoBackend Backend => EngineLocal<Slot>.Current.Backend;

    public static IVideoBackend BackendFor(Engine engine) => EngineLocal<Slot>.For(engine).Backend;

    /// <summary>
    /// Affects later opens only; a session already open stays with the backend that made it.
    /// </summary>
    public static void SetBackend(Engine engine, IVideoBackend backend) => EngineLocal<Slot>.For(engine).Backend = backend;

    /// <summary>The folder of read-only media packaged with the app.</summary>
    public static string StreamingAssetsPath => Path.Combine(Application.ContentPath, "StreamingAssets");
}
