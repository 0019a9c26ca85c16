/*
 * Keeps a pool of cross points matched to the current scene and turns walking up to one of them
 * into a scene change. ResumeMovement calls RefreshScenePoints once a medium has started; Update
 * calls CheckPointsCollision while scene changes are unlocked, then SetPointsLookAtUser. The pool
 * in _listScenePoint grows when a scene needs more points and is reused, with surplus points
 * switched off rather than destroyed.
 */
using System.Numerics;
using Brisvale.PanoramicMapping;
using Velto;

namespace Brisvale.Testing;

public partial class PanoramaNewMgr
{
    public PanoramaScenePoint? CreatePanoramaScenePoint()
    {
        if (_scenePointPrefab is null) return null;
        return Instantiate(_scenePointPrefab, Vector3.Zero, Quaternion.Identity, _scenePointsParent);
    }

    public void CreateScenePoint(int count)
    {
        for (int i = 0; i < count; i++)
            if (CreatePanoramaScenePoint() is { } p) _listScenePoint.Add(p);
    }

    public void RefreshScenePoints(PanoramaSceneData scene)
    {
        var points = scene.PointsData ?? [];
        if (_listScenePoint.Count < points.Length) CreateScenePoint(points.Length - _listScenePoint.Count);
        var centre = _mediaController?.GameObject ?? GameObject;
        for (int i = 0; i < _listScenePoint.Count; i++)
        {
            var p = _listScenePoint[i];
            // A point that leads to no scene of the graph is not placed: walking into it would go nowhere.
            if (i < points.Length && points[i].ContactSceneIndex >= 0 && points[i].ContactSceneIndex < (Data?.Length ?? 0))
            {
                p.GameObject.SetActive(true);
                p.SetPointData(points[i], centre);
                // Runs after SetPointData because it replaces that position: (3, 0, 4) with a
                // range of 6 becomes (3.6, 0, 4.8). A zero offset has no direction to normalise
                // and is left alone.
                if (_isScenePointsPosExtend && points[i].Position.LengthSquared() > 0)
                    p.SetPointPos(Vector3.Normalize(points[i].Position) * scene.WalkableRange);
                p.EnableHint(_isScenePointShowing);
                p.SetPointColor(_listIndexWalked.Contains(points[i].ContactSceneIndex) ? _walkedPointClr : _freshPointClr);
            }
            else p.GameObject.SetActive(false);
        }
    }

    public void CheckPointsCollision()
    {
        if (_camControll is null) return;
        var viewer = _camControll.CamPos;
        foreach (var p in _listScenePoint)
        {
            if (!p.GameObject.ActiveInHierarchy || !p.Enabled) continue;
            var d = p.Transform.Position - viewer;
            // Only x and z count, so a point above or below the viewer still triggers.
            if (new Vector2(d.X, d.Z).Length() <= _scenePointTriggerRange)
            {
                ChangeScene(p.ConnectSceneIndex);
                // Leave at once: a player that reports success immediately has already run
                // RefreshScenePoints, which may have grown the list being enumerated.
                return;
            }
        }
    }

    public void SetPointsLookAtUser()
    {
        if (_camControll is null) return;
        var viewer = _camControll.CamPos;
        foreach (var p in _listScenePoint) p.LookAtPos(viewer);
    }
}
