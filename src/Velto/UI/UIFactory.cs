/*
 * Assembles canvases, rectangles, images, texts and complete controls from game objects and
 * components. CreateRect is the base: CreateStretchedRect and CreateImage build on it, CreateText
 * builds on the stretched form, and the control methods combine these pieces, then hand the parts
 * to the Button, Toggle, Slider, ScrollRect or Joystick component they add. Parts are created
 * parent first, since each helper needs the parent's transform. Nothing is kept here between
 * calls, so the caller owns the returned component and reaches its object through it. Where an
 * anchor is optional, omitting it centres the control in its parent.
 */
using System.Numerics;

namespace Velto.UI;

/// <summary>Builds common UI objects in code: canvases, panels, texts and ready-wired controls.</summary>
public static class UIFactory
{
    /// <summary>
    /// Default face of buttons, toggle boxes and slider handles; only CreateButton lets the caller
    /// replace it.
    /// </summary>
    static readonly Color ControlColor = new(0.93f, 0.93f, 0.95f);
    static readonly Color TrackColor = new(0.3f, 0.32f, 0.36f);
    static readonly Color AccentColor = new(0.18f, 0.55f, 0.95f);

    /// <summary>A screen-space overlay canvas scaled from a reference resolution.</summary>
    public static Canvas CreateCanvas(string name, Vector2 referenceResolution, float match = 0.5f, int sortingOrder = 0)
    {
        // The object is made with a RectTransform from the start, so the canvas and scaler are
        // added to a UI rectangle.
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = referenceResolution;
        // Only passed on to the scaler, which weighs width against height; the default of 0.5 lies
        // halfway between them.
        scaler.MatchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        // Cannot be null, because the object was constructed with a RectTransform just above.
        var rt = go.GetComponent<RectTransform>()!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        // Without a pivot argument the component keeps its own default. Anchors and pivot go in
        // before size and position because those two are measured relative to them.
        if (pivot is { } p) rt.Pivot = p;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>
    /// A rectangle spanning its anchors (the whole parent by default), its edges moved by the offsets
    /// (bottom-left, top-right).
    /// </summary>
    public static RectTransform CreateStretchedRect(string name, Transform parent, Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var rt = CreateRect(name, parent, anchorMin ?? Vector2.Zero, anchorMax ?? Vector2.One, Vector2.Zero, Vector2.Zero);
        // Offsets are used as given, so an inset on the right or top must be passed as a negative
        // offsetMax, unlike the margins of Stretch.
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return rt;
    }

    /// <summary>A rectangle stretched over its parent with margins (left, bottom, right, top).</summary>
    public static RectTransform Stretch(RectTransform rt, Vector4 margins = default)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(margins.X, margins.Y);
        // Margins are positive inwards, while OffsetMax counts outwards from the top-right corner,
        // hence the negation: margins (10, 20, 30, 40) give OffsetMin (10, 20) and OffsetMax (-30,
        // -40).
        rt.OffsetMax = new Vector2(-margins.Z, -margins.W);
        return rt;
    }

    /// <summary>
    /// A coloured rectangle of fixed size. The one anchor point serves as both minimum and maximum,
    /// so the size does not follow the parent's, and the position is measured from that point.
    /// </summary>
    public static Image CreateImage(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, Color color, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f);
        return AddImage(CreateRect(name, parent, a, a, anchoredPosition, size), color);
    }

    /// <summary>Fills an existing rectangle with a plain colour.</summary>
    public static Image AddImage(RectTransform rt, Color color)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>
    /// A text filling its whole parent; callers that need an inset move the offsets of the returned
    /// text's rectangle afterwards, as CreateToggle does.
    /// </summary>
    public static Text CreateText(string name, Transform parent, string value, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateStretchedRect(name, parent);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        // The text covers its parent, so it is taken out of pointer hits to leave them to the
        // control behind it.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// A button with a background image and a centred label; colours and font size default to
    /// a light control with dark text sized from the height.
    /// </summary>
    public static Button CreateButton(string name, Transform parent, string label, Vector2 anchoredPosition, Vector2 size, Action? onClick = null, Vector2? anchor = null,
        Color? color = null, Color? labelColor = null, int? fontSize = null)
    {
        var bg = CreateImage(name, parent, anchoredPosition, size, color ?? ControlColor, anchor);
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        // The automatic font size is 40% of the height but at least 12: a height of 50 gives 20,
        // while a height of 20 would give 8 and is raised to 12. An explicit fontSize skips that
        // minimum.
        CreateText("Text", bg.Transform, label, fontSize ?? (int)MathF.Max(12, size.Y * 0.4f), labelColor ?? new Color(0.1f, 0.1f, 0.12f));
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A toggle: a box with a check mark on the left and a label to its right.</summary>
    public static Toggle CreateToggle(string name, Transform parent, string label, Vector2 anchoredPosition, Vector2 size, bool isOn = false, ToggleGroup? group = null, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f);
        var root = CreateRect(name, parent, a, a, anchoredPosition, size);
        var toggle = root.GameObject.AddComponent<Toggle>();
        // A barely visible fill over the full size, label area included.
        AddImage(root, new Color(1, 1, 1, 0.06f));
        // The box is laid out in a square as wide as the control is high. At height 40 the
        // background is 32 by 32, placed 20 from the left edge, the check mark is 20 by 20, and
        // the label starts at 44.
        float box = size.Y;
        var bg = CreateImage("Background", root.Transform, new Vector2(box / 2, 0), new Vector2(box, box) * 0.8f, ControlColor, new Vector2(0, 0.5f));
        var check = CreateImage("Checkmark", bg.Transform, Vector2.Zero, new Vector2(box, box) * 0.5f, AccentColor);
        // Unlike the button label, this size has no minimum: a height of 10 gives 4.
        var text = CreateText("Label", root.Transform, label, (int)(size.Y * 0.45f), Color.White, TextAnchor.MiddleLeft);
        text.RectTransform.OffsetMin = new Vector2(box * 1.1f, 0);
        toggle.TargetGraphic = bg;
        toggle.Graphic = check;
        // The initial state is set after the check graphic is known and before the toggle is given
        // its group.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A horizontal slider with a track, a fill and a handle.</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, float min = 0, float max = 1, float value = 0, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f);
        var root = CreateRect(name, parent, a, a, anchoredPosition, size);
        var slider = root.GameObject.AddComponent<Slider>();
        AddImage(root, TrackColor);
        var fillArea = CreateStretchedRect("Fill Area", root.Transform);
        // Fill and handle each get an area of their own spanning the track; the slider is then
        // given the inner rectangles, not the areas.
        var fill = CreateStretchedRect("Fill", fillArea.Transform);
        AddImage(fill, AccentColor);
        var handleArea = CreateStretchedRect("Handle Slide Area", root.Transform);
        var handle = CreateRect("Handle", handleArea.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(size.Y * 1.2f, size.Y * 0.6f));
        var hImg = AddImage(handle, ControlColor);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = hImg;
        slider.MinValue = min;
        slider.MaxValue = max;
        // The range comes first, so the starting value is applied to the caller's limits and not
        // to the component's initial ones.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A vertical scroll view: a clipped viewport and a content rectangle anchored to its top.</summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, float contentHeight, Vector2? anchor = null)
    {
        var bg = CreateImage(name, parent, anchoredPosition, size, new Color(0, 0, 0, 0.25f), anchor);
        var scroll = bg.GameObject.AddComponent<ScrollRect>();
        var viewport = CreateStretchedRect("Viewport", bg.Transform);
        viewport.GameObject.AddComponent<RectMask2D>();
        // Anchored along the viewport's top edge with its pivot there: a width delta of 0 makes it
        // as wide as the viewport, and contentHeight extends downwards. The height is not computed
        // from children, so callers adding more must resize it.
        var content = CreateRect("Content", viewport.Transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, contentHeight), new Vector2(0.5f, 1));
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        return scroll;
    }

    /// <summary>An on-screen joystick: a round pad with a knob.</summary>
    public static Joystick CreateJoystick(string name, Transform parent, Vector2 anchoredPosition, float diameter, Vector2? anchor = null)
    {
        // Built from a single diameter, so pad and knob stay square; a diameter of 200 gives a
        // knob of 80.
        var pad = CreateImage(name, parent, anchoredPosition, new Vector2(diameter), new Color(1, 1, 1, 0.25f), anchor);
        pad.Sprite = UISprites.Circle();
        var stick = pad.GameObject.AddComponent<Joystick>();
        var knob = CreateImage("Knob", pad.Transform, Vector2.Zero, new Vector2(diameter * 0.4f), new Color(1, 1, 1, 0.8f));
        knob.Sprite = UISprites.Circle();
        // The knob lies on top of the pad, which carries the Joystick component, so it must not
        // take pointer hits itself.
        knob.RaycastTarget = false;
        stick.Handle = knob.RectTransform;
        return stick;
    }
}
