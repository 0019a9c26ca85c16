using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>Writes the word that goes with the button's present picture (the tutorials swap only the picture).</summary>
public sealed class SpriteLabel : Behaviour
{
    public Image? Image;
    public Text? Label;
    public (Sprite? Sprite, string Word)[] Words = [];

    protected override void LateUpdate()
    {
        if (Image is null || Label is null) return;
        foreach (var (sprite, word) in Words)
            if (Image.Sprite == sprite) Label.Value = word;
    }
}
