using System.Numerics;
using Velto;

/// <summary>The 3D balloon models, one per catalogue entry, of which exactly one is shown.</summary>
public class BallonModelList : Behaviour
{
    public float boundsSizeScale = 1.1f;
    public Camera? rawImageCamera;
    public BallonItem? focus;
    public Vector3 basePosition;
    public List<GameObject> childs = new();
    public int _selectIndex;
    public int selectIndex_Tmp = -1;

    public int Count => childs.Count;

    protected override void Awake()
    {
        if (Application.IsPlaying) basePosition = Transform.Position;
    }

    protected override void OnEnable()
    {
        if (!Application.IsPlaying) return;
        Transform.Position = basePosition;
        Transform.Rotation = Quaternion.Identity;
        ResetRotations();
    }

    public int FindChildrenIndexWithName(string targetName) => childs.FindIndex(c => c != null && c.Name == targetName);

    public void SetSelectIndex(int selectIndex)
    {
        _selectIndex = selectIndex;
        SelectIndexUpdate();
    }

    public int GetselectIndex() => _selectIndex;

    /// <summary>Shows model <see cref="_selectIndex"/> instead of the one shown before, frames it and describes it on <see cref="focus"/>.</summary>
    public void SelectIndexUpdate()
    {
        if (childs.Count == 0 || _selectIndex == selectIndex_Tmp) return;
        if (selectIndex_Tmp >= 0 && selectIndex_Tmp < childs.Count) childs[selectIndex_Tmp]?.SetActive(false);
        selectIndex_Tmp = _selectIndex;
        if (_selectIndex < 0 || _selectIndex >= childs.Count)
        {
            Log.Warning($"BallonModelList: no model {_selectIndex} among {childs.Count}");
            return;
        }
        var shown = childs[_selectIndex];
        shown.SetActive(true);
        if (rawImageCamera != null && WorldBounds(shown) is { } bounds)
        {
            rawImageCamera.OrthographicSize = MathF.Max(bounds.Size.Y, bounds.Size.X) * 0.5f * boundsSizeScale;
            rawImageCamera.Transform.Position = bounds.Center - rawImageCamera.Transform.Forward * 10;
        }
        var catalogue = GameManager.gm != null ? GameManager.gm.ballonJsons : null;
        if (focus != null && catalogue != null && selectIndex_Tmp < catalogue.Count)
        {
            var b = catalogue[selectIndex_Tmp];
            focus.ballonID = (uint)Math.Max(0, (int)b.SerialNumber - 1);
            focus.itemName = b.Name;
            try { focus.rare = BallonItem.ParseRare(b.Rare); }
            catch (FormatException e) { Log.Error(e.Message); }
            focus.UpdateBallon();
        }
    }

    /// <summary>The world bounds of the model's renderers together, or null when it has none.</summary>
    static Bounds? WorldBounds(GameObject model)
    {
        Bounds? all = null;
        foreach (var r in model.GetComponentsInChildren<Renderer>())
        {
            var b = r.Bounds;
            if (all is { } a)
            {
                a.Encapsulate(b.Min);
                a.Encapsulate(b.Max);
                all = a;
            }
            else all = b;
        }
        return all;
    }

    /// <summary>Every active object of the list's hierarchy, itself included, back to no local rotation.</summary>
    public void ResetRotations()
    {
        foreach (var t in GetComponentsInChildren<Transform>())
            if (t.GameObject.ActiveInHierarchy) t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Puts the models out of the way below the scene.</summary>
    public void UnlodaCamera()
    {
        Transform.Position = new Vector3(0, -4, 0);
        Transform.LocalScale = Vector3.One;
    }
}
