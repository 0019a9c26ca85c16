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
    public Texture2D? sheet;
    readonly Dictionary<string, BalloonLook> _looks = new();
    Material? _material;
    Mesh? _basket;
    int _built = -1;

    protected override void Awake()
    {
        foreach (var (k, v) in BalloonLook.Load()) _looks[k] = v;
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
        foreach (var old in models!.childs) if (old != null) DestroyImmediate(old);
        models.childs.Clear();
        models.selectIndex_Tmp = -1;
        var looks = new List<BalloonLook>();
        foreach (var entry in catalogue)
        {
            var look = BalloonLook.For(_looks, entry.ModelKey);
            looks.Add(look);
            var model = BalloonModels.Build(entry.ModelKey, look, _material, _basket);
            model.Transform.SetParent(models.Transform, false);
            model.Layer = HuntCameraView.BalloonLayer;
            model.SetActive(false);
            models.childs.Add(model);
        }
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
