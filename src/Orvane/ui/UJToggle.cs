using Velto;
using Velto.UI;

/// <summary>A text whose colour follows a <see cref="UJToggle"/>.</summary>
[Serializable]
public sealed class TextSetting
{
    public Text? sourceText;
    public Color normalColor = Color.White, selectedColor = Color.White;
}

/// <summary>An image whose picture follows a <see cref="UJToggle"/>.</summary>
[Serializable]
public sealed class ImageSetting
{
    public Image? sourceImg;
    public Sprite? normalSprite, selectedSprite;
}

/// <summary>A toggle that swaps colours, pictures and objects with its state.</summary>
public class UJToggle : Toggle
{
    public List<TextSetting> TextSettings = new();
    public List<ImageSetting> ImageSettings = new();
    public List<GameObject?> GameObjNormalSettings = new();
    public List<GameObject?> GameObjSelectSettings = new();

    protected override void Awake()
    {
        base.Awake();
        OnValueChanged.AddListener(Select);
        Select(IsOn);
    }

    public void Select(bool select)
    {
        // a chosen member of a group is not clicked again
        if (Group is not null) Interactable = !select;
        if (select) SetSelected(); else SetNormal();
    }

    public void SetNormal() => Apply(false);
    public void SetSelected() => Apply(true);
    public void OnSelect() => SetSelected();
    public void OnDeselect() => SetNormal();

    void Apply(bool selected)
    {
        foreach (var t in TextSettings)
            if (t.sourceText is { } text) text.Color = selected ? t.selectedColor : t.normalColor;
        foreach (var i in ImageSettings)
            if (i.sourceImg is { } img) img.Sprite = selected ? i.selectedSprite : i.normalSprite;
        foreach (var go in GameObjNormalSettings) go?.SetActive(!selected);
        foreach (var go in GameObjSelectSettings) go?.SetActive(selected);
    }
}
