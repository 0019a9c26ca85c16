using System.Numerics;
using Brisvale.PanoramicMapping;

namespace Brisvale.Testing;

/// <summary>The panorama document the host app and the demo buttons hand over.</summary>
[Serializable]
public class JsonDataFor360Plus
{
    public bool IsSpecialEffectsAllowed = true;
    public List<PanoramaConnectionNode> MediaNodes = new();
}

/// <summary>One scene of the document; its place in the list is its index.</summary>
[Serializable]
public class PanoramaConnectionNode
{
    public string MediaURL = "";
    public float MediaRotationY;
    public List<PolarConnection> Connections = new();
    public bool SyncWithLastMedia;
    public PanoramicMediaType MediaType = PanoramicMediaType.Video;

    public PanoramaConnectionNode() { }

    public PanoramaConnectionNode(string url, float rotationY, bool sync)
    {
        MediaURL = url;
        MediaRotationY = rotationY;
        SyncWithLastMedia = sync;
    }
}

/// <summary>A cross point as a direction (yaw from +z towards +x) and the node it leads to.</summary>
[Serializable]
public class PolarConnection
{
    public float Angle;
    public int Index;
    /// <summary>Carried in the document; the viewer does not read it.</summary>
    public int ColorTag;

    public PolarConnection() { }

    public PolarConnection(float inputAngle, int inputIndex) : this(inputAngle, inputIndex, 0) { }

    public PolarConnection(float inputAngle, int inputIndex, int inputColorTag)
    {
        Angle = inputAngle;
        Index = inputIndex;
        ColorTag = inputColorTag;
    }
}

/// <summary>A planar cross point; the document does not use it.</summary>
[Serializable]
public class Connection
{
    public Vector2 Pos;
    public int Index;

    public Connection() { }

    public Connection(Vector2 inputPos, int inputIndex)
    {
        Pos = inputPos;
        Index = inputIndex;
    }
}

/// <summary>Carries a document across a scene load; kept for the whole run.</summary>
public static class StaticJsonStorage
{
    private sealed class Slot { public string Text = ""; }

    // Per engine: two engines in one process (tests) never read each other's document.
    public static string JsonString
    {
        get => Velto.EngineLocal<Slot>.Current.Text;
        set => Velto.EngineLocal<Slot>.Current.Text = value ?? "";
    }
}
