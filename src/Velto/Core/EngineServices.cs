/*
 * Builds the engine's services from its options and, at shutdown, saves the preferences before
 * disposing the web client; the properties hold null until CreateServices has run.
 */
namespace Velto;

public sealed partial class Engine
{
    public PrefsStore Prefs { get; private set; } = null!;
    public ResourceLoader Resources { get; private set; } = null!;
    public PermissionSet Permissions { get; private set; } = null!;
    public DeviceIdentity Device { get; private set; } = null!;
    public WebClient Web { get; private set; } = null!;

    /// <summary>
    /// Log must be set beforehand, since the preferences store and the device identity receive it.
    /// </summary>
    private void CreateServices(EngineOptions options)
    {
        Prefs = new PrefsStore(options.DataPath, Log);
        Resources = new ResourceLoader(options.ContentPath);
        Permissions = new PermissionSet(this, options.DeniedPermissions);
        Device = new DeviceIdentity(options.DataPath, options.DeviceId, Log);
        Web = new WebClient(this);
    }

    private void ShutdownServices()
    {
        Prefs.Save();
        Web.Dispose();
    }
}
