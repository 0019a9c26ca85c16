using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Hunt;

/// <summary>
/// The handbook's detail: a tap on a card shows that balloon's model, turned by dragging, rendered
/// by an orthographic camera into the panel, with its name, rarity and how hard it is to catch. It grows in a
/// second after opening; two fingers (Ctrl + drag on the desktop) scale it or, moved side by side, turn it.
/// </summary>
public static class HuntBalloonDetail
{
    public const int DetailLayer = 9;

    /// <summary>The detail's own models, and the button that closes it (the back key presses it too).</summary>
    public sealed record Parts(BallonModelList Models, Button Close);

    public static Parts Build(GameManager gm, Transform canvas, BallonModelList viewModels, Texture balloonSheet, List<Sprite> badges)
    {
        var holder = new GameObject("DetailModels");
        holder.Transform.Position = new Vector3(0, -100, 0); // out of the main camera's sight
        var models = holder.AddComponent<BallonModelList>();
        // two fingers scale and turn the model; it grows in to half the size it is framed at
        holder.AddComponent<TouchScaling>().Enabled = false;
        models.boundsSizeScale *= TouchScaling.START_SCALE;

        var camGo = new GameObject("DetailCamera");
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.CullingMask = 1 << DetailLayer;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.86f, 0.93f, 0.98f, 1);
        cam.Depth = -10;
        cam.TargetTexture = new RenderTexture(512, 512);
        camGo.Transform.Position = new Vector3(0, -98, -10);
        models.rawImageCamera = cam;
        if (Camera.Main is { } main) main.CullingMask &= ~(1 << DetailLayer);

        var layer = UIFactory.CreateStretchedRect("BalloonDetail", canvas);
        UIFactory.AddImage(layer, new Color(0, 0, 0, 0.6f));
        var card = UIFactory.CreateImage("Card", layer.Transform, Vector2.Zero, new Vector2(960, 1400), HuntUi.Paper).RectTransform;
        var view = UIFactory.CreateRect("Model", card.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -460), new Vector2(760, 760));
        var raw = view.GameObject.AddComponent<RawImage>();
        raw.Texture = cam.TargetTexture;
        view.GameObject.AddComponent<DragTurnsModel>().gm = gm;

        var focus = HuntCards.BalloonCard(card.Transform, balloonSheet, badges, withMark: false);
        var focusRt = focus.GetComponent<RectTransform>()!;
        focusRt.AnchorMin = focusRt.AnchorMax = new Vector2(0.5f, 0);
        focusRt.Pivot = new Vector2(0.5f, 0);
        focusRt.AnchoredPosition = new Vector2(-250, 190);
        models.focus = focus;
        var infoBox = UIFactory.CreateRect("Info", card.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(170, 380), new Vector2(540, 300));
        var info = UIFactory.CreateText("Text", infoBox.Transform, "", 40, HuntUi.Ink, TextAnchor.MiddleLeft);
        // a balloon not collected yet keeps the grid's greyed look here too: no spoiling it in full colour
        var look = view.GameObject.AddComponent<BaseVertexDataController>();
        layer.GameObject.AddComponent<DetailInfo>().Watch(gm, models, info, look, focus);

        var panel = layer.GameObject;
        var close = HuntUi.Button("CloseDetail", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(360, 120), "返回圖鑑", HuntUi.Ink, () =>
        {
            panel.SetActive(false);
            camGo.SetActive(false);
            GameManager.SetBallonModelList(viewModels); // the camera view's models again, for the next chest
        });
        panel.SetActive(false);
        camGo.SetActive(false);

        // the handbook's cards open it: each card is a copy of the template, this handler included
        if (gm.handBookList?.rootItem is { } template)
        {
            var open = template.GameObject.AddComponent<OpenDetailOnClick>();
            open.gm = gm;
            open.models = models;
        }
        return new Parts(models, close);
    }

    /// <summary>Shows the detail of <paramref name="card"/>'s balloon.</summary>
    public static void Open(GameManager gm, BallonModelList models, BallonItem card)
    {
        var panel = VeltoObject.FindObjectsOfType<DetailInfo>(true).FirstOrDefault()?.GameObject;
        if (panel == null) return;
        models.rawImageCamera?.GameObject.SetActive(true);
        panel.SetActive(true);
        GameManager.SetBallonModelList(models);
        var touch = models.GetComponent<TouchScaling>();
        if (touch != null) { touch.Enabled = false; models.Transform.LocalScale = Vector3.One; }
        gm.SelectBallon(card);
        models.ResetRotations();
        if (touch != null && models.rawImageCamera is { } cam)
        {
            // framed at full size: the frame's centre moves with the model as it grows in about the holder
            var back = cam.Transform.Forward * 10;
            var origin = models.Transform.Position;
            cam.Transform.Position = origin + (cam.Transform.Position + back - origin) * TouchScaling.START_SCALE - back;
            touch.Enabled = true;
        }
    }
}

/// <summary>A handbook card's tap opens the detail of its balloon.</summary>
public sealed class OpenDetailOnClick : Behaviour, IPointerClickHandler
{
    public GameManager? gm;
    public BallonModelList? models;

    public void OnPointerClick(PointerEventData eventData)
    {
        var card = GetComponent<BallonItem>();
        if (gm != null && models != null && card != null) HuntBalloonDetail.Open(gm, models, card);
    }
}

/// <summary>Dragging over the model turns it.</summary>
public sealed class DragTurnsModel : Behaviour, IDragHandler
{
    public GameManager? gm;

    public void OnDrag(PointerEventData eventData) => gm?.RotateModel(eventData);
}

/// <summary>The detail's text: collected or not, and the catching game's numbers.</summary>
public sealed class DetailInfo : Behaviour
{
    GameManager? _gm;
    BallonModelList? _models;
    Text? _text;
    BaseVertexDataController? _look;
    BallonItem? _focus;

    public void Watch(GameManager gm, BallonModelList models, Text text, BaseVertexDataController? look = null, BallonItem? focus = null)
    {
        _gm = gm;
        _models = models;
        _text = text;
        _look = look;
        _focus = focus;
    }

    protected override void Update()
    {
        if (_gm == null || _models == null || _text == null) return;
        int i = _models.selectIndex_Tmp;
        if (i < 0 || i >= _gm.ballonJsons.Count) return;
        var b = _gm.ballonJsons[i];
        bool have = i < _gm.recordCache.isBallonCollected.Count && _gm.recordCache.isBallonCollected[i];
        if (_look != null) _look.uv1x = have ? 0 : 1;
        _focus?.Collected(have);
        _text.Value = $"{(have ? "已收集" : "尚未收集")}\n捕捉要命中 {(int)b.RequireSuccessCount} 次\n可以失誤 {(int)b.FailedCount} 次\n左右拖曳可以轉動\n雙指可以縮放";
    }
}
