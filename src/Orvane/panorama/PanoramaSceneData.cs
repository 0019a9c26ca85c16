using System.Numerics;
using Velto;

namespace Brisvale.PanoramicMapping;

public enum PanoramicMediaType
{
    Video = 0,
    Photo = 1,
}

/// <summary>One cross point of a scene.</summary>
[Serializable]
public class PanoramaScenePointData
{
    /// <summary>Offset from the panorama centre; points made from JSON have y 0.</summary>
    public Vector3 Position;
    public string ContactScene = "";
    /// <summary>Carried in authored data; nothing reads it.</summary>
    public string PointsKey = "";
    public int ContactSceneIndex;
}

/// <summary>One scene of the graph: its medium and the cross points standing in it.</summary>
[Serializable]
public class PanoramaSceneData
{
    /// <summary>Media path or URL; also the key a scene is selected by.</summary>
    public string SceneKey = "";
    public PanoramaScenePointData[] PointsData = [];
    /// <summary>Yaw of the sphere while this scene shows, degrees.</summary>
    public float RotateAngle;
    public float WalkableRange = 6;
    public PanoramicMediaType MediaType = PanoramicMediaType.Video;
    public bool SyncWithLastMedia;
}

/// <summary>An authored scene graph with images looked up by name.</summary>
[Serializable]
public class PanoramaMgrData
{
    public const string CreateMenuEntry = "Panorama/Manager Data";

    [SerializeField] private float _defaultWalkableRange = 6;
    public PanoramaSceneData[]? Data;
    public List<Texture2D> Textures = new();

    public float DefaultWalkableRange { get => _defaultWalkableRange; set => _defaultWalkableRange = value; }

    public void SetAllMediaToVideo()
    {
        if (Data is null) return;
        for (int i = 0; i < Data.Length; i++) Data[i].MediaType = PanoramicMediaType.Video;
    }

    public void SetAllMediaToPhoto()
    {
        if (Data is null) return;
        for (int i = 0; i < Data.Length; i++) Data[i].MediaType = PanoramicMediaType.Photo;
    }

    public void SetAllWalkableRangeToDefault()
    {
        if (Data is null) return;
        for (int i = 0; i < Data.Length; i++) Data[i].WalkableRange = _defaultWalkableRange;
    }
}
