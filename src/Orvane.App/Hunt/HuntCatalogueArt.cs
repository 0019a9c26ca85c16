using System.Numerics;
using Velto;

namespace Orvane.App.Hunt;

/// <summary>
/// When the catalogue arrives, makes one balloon model per entry (named by its model key, in
/// catalogue order, as the game relies on) and draws the balloon picture sheet the cards show.
/// </summary>
public sealed class HuntCatalogueArt : Behaviour
{
    public GameManager? gm;
    public BallonModelList? models;
    /// <summary>The handbook detail's own copy of the models, drawn only by its camera.</summary>
    public BallonModelList? detail;
    public Texture2D? sheet;
    readonly Dictionary<string, BalloonLook> _looks = new();
    Material? _material;
    Mesh? _basket;
    int _built = -1;

    protected override void Awake()
    {
        foreach (var (k, v) in BalloonLook.Load()) _looks[k] = v;
    }

    /// <summary>One hidden model per entry, in catalogue order; the layer on the root (taps) or on every part (a camera's culling).</summary>
    void Fill(BallonModelList list, List<BallonItem.BallonJson> catalogue, List<BalloonLook> looks, int layer, bool rootOnly)
    {
        foreach (var old in list.childs) if (old != null) DestroyImmediate(old);
        list.childs.Clear();
        list.selectIndex_Tmp = -1;
        for (int i = 0; i < catalogue.Count; i++)
        {
            var model = BalloonModels.Build(catalogue[i].ModelKey, looks[i], _material!, _basket!);
            model.Transform.SetParent(list.Transform, false);
            foreach (var t in model.GetComponentsInChildren<Transform>(true))
                if (!rootOnly || t == model.Transform) t.GameObject.Layer = layer;
            model.SetActive(false);
            list.childs.Add(model);
        }
    }

    protected override void Update()
    {
        if (gm == null || models == null || gm.ballonJsons.Count == _built) return;
        Build(gm.ballonJsons);
    }

    public void Build(List<BallonItem.BallonJson> catalogue)
    {
        _built = catalogue.Count;
        _material ??= new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { Name = "Balloon" };
        _basket ??= BalloonModels.Basket();
        var looks = catalogue.Select(e => BalloonLook.For(_looks, e.ModelKey)).ToList();
        Fill(models!, catalogue, looks, HuntCameraView.BalloonLayer, rootOnly: true);
        if (detail != null) Fill(detail, catalogue, looks, HuntBalloonDetail.DetailLayer, rootOnly: false);
        if (sheet != null)
        {
            int cells = sheet.Width / HuntArt.BalloonCell * (sheet.Height / HuntArt.BalloonCell);
            if (looks.Count > cells) Log.Warning($"Balloon pictures: {looks.Count} balloons, room for {cells}; the rest show blank");
            var drawn = HuntArt.BalloonSheet(looks.Take(cells).ToList());
            var pixels = new Color32[sheet.Width * sheet.Height];
            var src = drawn.GetPixels32();
            for (int y = 0; y < drawn.Height && y < sheet.Height; y++)
                Array.Copy(src, y * drawn.Width, pixels, y * sheet.Width, Math.Min(drawn.Width, sheet.Width));
            sheet.SetPixels32(pixels);
            sheet.Apply();
            drawn.Dispose();
        }
    }
}
