using System.Collections;
using Velto;
using Velto.UI;

/// <summary>Test aid: downloads one image into the raw image on its own object when enabled.</summary>
public class LoadTexture : Behaviour
{
    /// <summary>Where the configured backend keeps its sample photo.</summary>
    public const string SAMPLE_IMAGE_PATH = "/media/pano-360-2048x1024.jpg";

    /// <summary>The image to show; empty: the configured backend's sample photo (its port is its own, not a fixed one).</summary>
    public string url = "";
    public RawImage? img;

    protected override void OnEnable()
    {
        img = GetComponent<RawImage>();
        if (string.IsNullOrEmpty(url)) url = SampleImageUrl();
        if (url.Length == 0)
        {
            Log.Warning("LoadTexture: no image address and no backend configured");
            return;
        }
        StartCoroutine(Download());
    }

    /// <summary>The sample photo at the host of the configuration's backend addresses; empty without one.</summary>
    public static string SampleImageUrl() =>
        Uri.TryCreate(GAS.config.handBookUrl, UriKind.Absolute, out var backend) ? backend.GetLeftPart(UriPartial.Authority) + SAMPLE_IMAGE_PATH : "";

    IEnumerator Download()
    {
        var request = WebRequest.GetTexture(url);
        try
        {
            yield return request.SendWebRequest();
            if (request.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError)
                Log.Info(request.Error);
            else if (request.Image is { } image && img is not null)
                img.Texture = Texture2D.FromImage(image);
        }
        finally { request.Dispose(); }
    }
}
