using Velto;

namespace Orvane.App;

/// <summary>What the scenes of one run share: the options and the engine.</summary>
public sealed partial class AppSession(AppOptions options, Engine engine)
{
    public AppOptions Options { get; } = options;
    public Engine Engine { get; } = engine;

    /// <summary>Set once the entry scene has answered "--scene", so going home shows the launcher.</summary>
    public bool EntrySceneAnswered { get; set; }
}
