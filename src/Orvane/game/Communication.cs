/*
 * Keeps the identifier that GameManager.GetUuid puts in the backend request headers: Awake
 * registers this object as the per-engine instance and asks the host app for the id, falling back
 * to the device's own, and Receive or GetUuid can overwrite it later.
 */
using Velto;

/// <summary>The device identifier the backend knows the player by: from the host app, else the device.</summary>
public class Communication : Behaviour
{
    public static Communication? Instance
    {
        get => EngineLocal<SharedState>.Current.instance;
        set => EngineLocal<SharedState>.Current.instance = value;
    }

    sealed class SharedState
    {
        public Communication? instance;
    }

    public string? uuid { get; set; }

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        Instance = this;
        AndroidGetUUID();
    }

    public void AndroidGetUUID()
    {
        try
        {
            uuid = HostBridge.CallActivity("getUuid");
            Log.Info("AndroidGetUUID: " + uuid);
        }
        catch (Exception e)
        {
            Log.Error("AndroidGetUUID: " + e.Message);
        }
        // Reached after a failed call too: the exception leaves uuid as it was, and only a null or
        // empty value is replaced.
        if (string.IsNullOrEmpty(uuid)) uuid = DeviceInfo.UniqueIdentifier;
    }

    public void IosGetUUID()
    {
        if (string.IsNullOrEmpty(uuid)) uuid = DeviceInfo.UniqueIdentifier;
    }

    public void Receive(string data)
    {
        Log.Info("receive:" + data);
        uuid = data;
    }

    public void GetUuid()
    {
        uuid = DeviceInfo.UniqueIdentifier;
    }
}
