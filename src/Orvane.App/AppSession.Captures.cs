using Orvane.App.Host;

namespace Orvane.App;

public sealed partial class AppSession
{
    /// <summary>Screenshots scripted input asked for; the window host saves them after the frame is drawn.</summary>
    public FrameCaptures Captures { get; } = new();
}
