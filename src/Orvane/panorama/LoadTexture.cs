using System.Collections;
using Velto;
using Velto.UI;

/// <summary>Test aid: downloads one image into the raw image on its own object when enabled.</summary>
public class LoadTexture : Behaviour
{
    /// <summary>The image to show; the embedded backend's sample photo unless the scene sets another.</summary>
    public string url = "http://127.0.0.1:5080/media/pano-360-2048x1024.jpg";
    public RawImage? img;

    protected override void OnEnable()
    {
        img = GetComponent<RawImage>();
        StartCoroutine(Download());
    }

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
