using Velto;
using Velto.UI;

/// <summary>Logs the app's version and shows it in a corner label.</summary>
public class VersionControl : Behaviour
{
    public string version = "v0.0.9";
    public Text? versionText;

    protected override void Awake()
    {
        Log.Info("version:" + version);
        if (versionText is not null) versionText.Value = version;
    }
}
