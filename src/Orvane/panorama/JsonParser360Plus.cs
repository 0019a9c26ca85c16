/*
 * Converts panorama JSON into the scene array that PanoramaNewMgr works on. Parse reads the text,
 * ToScenes checks and converts each node with its connections, and SetJsonDataToMgr hands over the
 * result. A document is taken whole or not at all: a failure in either step returns null, and the
 * manager keeps what it had. List positions matter, because connections name their target by
 * index.
 */
using System.Numerics;
using Brisvale.Testing;
using Velto;

namespace Brisvale.PanoramicMapping;

/// <summary>Turns a panorama document into scene records and hands them to the manager.</summary>
public static class JsonParser360Plus
{
    public static void SetJsonDataToMgr(string _sJsonStr, PanoramaNewMgr _mgr, float _walkableRange)
    {
        var doc = Parse(_sJsonStr);
        if (doc is null) return;
        Log.Info("json資料的Special effects為: " + (doc.IsSpecialEffectsAllowed ? "True" : "False"));
        var scenes = ToScenes(doc, _walkableRange, keepMediaType: true);
        if (scenes is null) return;
        // The data goes in before the effects flag here; JsonDemoParser.SetJsonDataToMgr does it
        // in the opposite order.
        _mgr.SetPanoramaMgrData(new PanoramaMgrData { Data = scenes, Textures = new() });
        _mgr.IsSpecialEffectsAllowed = doc.IsSpecialEffectsAllowed;
    }

    public static Vector3 GetPolarPos(float angle, float distance)
    {
        // Angle 0 lies on +z and grows towards +x: at distance 6, 0 degrees gives about (0, 0, 6)
        // and 90 degrees about (6, 0, 0).
        float a = angle * MathV.Deg2Rad;
        return new Vector3(distance * MathF.Sin(a), 0, distance * MathF.Cos(a));
    }

    /// <summary>The document, or null (logged) when the text is not one.</summary>
    internal static JsonDataFor360Plus? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warning("全景資料是空的，沒有載入");
            return null;
        }
        try
        {
            var doc = JsonRecord.FromJson<JsonDataFor360Plus>(text);
            if (doc is null) Log.Warning("全景資料不是 JSON 物件，沒有載入");
            return doc;
        }
        catch (JsonRecordException e)
        {
            Log.Warning("全景資料無法解析，沒有載入: " + e.Message);
            return null;
        }
    }

    /// <summary>The scene records of a document, or null (logged) when a connection leads nowhere.</summary>
    internal static PanoramaSceneData[]? ToScenes(JsonDataFor360Plus doc, float walkableRange, bool keepMediaType)
    {
        // A missing node list counts as empty and yields an empty array, not null.
        var nodes = doc.MediaNodes ?? new();
        var scenes = new PanoramaSceneData[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            // Skipping an empty node would shift the later scenes and make connection indices
            // point at the wrong ones, so the document is refused.
            if (node is null)
            {
                Log.Warning($"全景資料的節點 {i} 是空的，沒有載入");
                return null;
            }
            var connections = node.Connections ?? new();
            var scene = new PanoramaSceneData
            {
                MediaType = keepMediaType ? node.MediaType : PanoramicMediaType.Video,
                WalkableRange = walkableRange,
                SceneKey = node.MediaURL ?? "",
                RotateAngle = node.MediaRotationY,
                SyncWithLastMedia = node.SyncWithLastMedia,
                PointsData = new PanoramaScenePointData[connections.Count],
            };
            for (int j = 0; j < connections.Count; j++)
            {
                var c = connections[j];
                // A null connection gets -1, so the warning below has a number to show. With three
                // nodes, only 0 to 2 pass the range check.
                int k = c?.Index ?? -1;
                if (c is null || k < 0 || k >= nodes.Count)
                {
                    Log.Warning($"全景資料的節點 {i} 連線 {j} 指向不存在的節點 {k}，沒有載入");
                    return null;
                }
                // The target may lie further down the list and be null, hence the null-safe read
                // of its URL; the outer loop then reaches that node and rejects the document.
                // Points stand at the walkable range from the centre, in the direction of their
                // angle.
                scene.PointsData[j] = new PanoramaScenePointData
                {
                    ContactScene = nodes[k]?.MediaURL ?? "",
                    ContactSceneIndex = k,
                    Position = GetPolarPos(c.Angle, walkableRange),
                };
            }
            scenes[i] = scene;
        }
        return scenes;
    }
}
