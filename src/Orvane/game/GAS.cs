using System.Collections;
using Velto;

/// <summary>Client of the web-app backend: builds, sends and completes one request per action.</summary>
public class GAS : Behaviour
{
    public enum SendAction
    {
        Token = 0,
        Collect = 1,
        Collected = 2,
        Merge = 3,
        CurrentPoint = 4,
        Add = 5,
        TreasureChestList = 6,
        HandBook = 7,
    }

    public const string CONFIG_NAME = "GASConfig";

    public static GASConfig config
    {
        get => EngineLocal<SharedState>.Current.config;
        set => EngineLocal<SharedState>.Current.config = value;
    }

    /// <summary>The configuration as JSON when it does not come from the built-in resource (an embedded or chosen backend).</summary>
    public static string? ConfigJsonOverride
    {
        get => EngineLocal<SharedState>.Current.configJsonOverride;
        set => EngineLocal<SharedState>.Current.configJsonOverride = value;
    }

    // Per engine, so two engines in one process (tests) never share a configuration.
    sealed class SharedState
    {
        public GASConfig config = new();
        public string? configJsonOverride;
    }

    protected override void Awake()
    {
        config = LoadConfig();
    }

    /// <summary>Reads the "GASConfig" resource; an absent or broken one is logged and gives empty addresses.</summary>
    public static GASConfig LoadConfig()
    {
        string? text = ConfigJsonOverride ?? Resources.LoadText(CONFIG_NAME);
        if (string.IsNullOrEmpty(text))
        {
            Log.Error("GAS: resource \"" + CONFIG_NAME + "\" not found; backend requests will fail");
            return new GASConfig();
        }
        try
        {
            return JsonRecord.FromJson<GASConfig>(text) ?? new GASConfig();
        }
        catch (JsonRecordException e)
        {
            Log.Error("GAS: resource \"" + CONFIG_NAME + "\" is not valid JSON: " + e.Message);
            return new GASConfig();
        }
    }

    /// <summary>The address a request without headers goes to.</summary>
    public static string AddressFor(string url, SendAction sendAction) => sendAction switch
    {
        SendAction.TreasureChestList => config.treasureChestUrl,
        SendAction.HandBook => config.handBookUrl,
        _ => string.Format("{0}?method={1}", url, LowerFirst(sendAction.ToString())),
    };

    /// <summary>A GET without headers.</summary>
    public static IEnumerator Send(string url, SendAction sendAction, Action<WebRequest>? onSuccess, Action<WebRequest>? onError)
    {
        var request = WebRequest.Get(AddressFor(url, sendAction));
        yield return request.SendWebRequest();
        Complete(request, onSuccess, onError);
    }

    /// <summary>A request to <paramref name="url"/> unchanged: GET for <c>Token</c>, else an empty POST; headers in insertion order.</summary>
    public static IEnumerator Send(string url, SendAction sendAction, IEnumerable<KeyValuePair<string, string>> headers,
        Action<WebRequest>? onSuccess, Action<WebRequest>? onError)
    {
        var request = sendAction == SendAction.Token ? WebRequest.Get(url) : WebRequest.Post(url);
        foreach (var h in headers) request.SetRequestHeader(h.Key, h.Value);
        yield return request.SendWebRequest();
        Complete(request, onSuccess, onError);
    }

    static void Complete(WebRequest request, Action<WebRequest>? onSuccess, Action<WebRequest>? onError)
    {
        try
        {
            if (request.Succeeded)
            {
                onSuccess?.Invoke(request);
            }
            else
            {
                Log.Error(request.Error ?? "request failed");
                onError?.Invoke(request);
            }
        }
        finally
        {
            (request as IDisposable)?.Dispose();
        }
    }

    static string LowerFirst(string name) => name.Length == 0 ? name : char.ToLowerInvariant(name[0]) + name[1..];
}
