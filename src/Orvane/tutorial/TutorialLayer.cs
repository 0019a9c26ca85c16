using System.Collections;
using System.Numerics;
using Velto;
using Velto.UI;

namespace Brisvale.Testing;

/// <summary>The steps both viewer tutorials share: fading their layer and laying a highlight over a control.</summary>
public static class TutorialLayer
{
    /// <summary>
    /// Fades the layer in or out over <paramref name="fadeTime"/>; while fading it swallows touches and is not
    /// interactable, afterwards both follow <paramref name="isOn"/>.
    /// </summary>
    public static IEnumerator Fade(CanvasGroup layer, bool isOn, float fadeTime)
    {
        float target = isOn ? 1 : 0, start = 1 - target;
        layer.Alpha = start;
        layer.BlocksRaycasts = true;
        layer.Interactable = false;
        float progress = 0;
        while (true)
        {
            layer.Alpha = MathV.Lerp(start, target, MathV.Clamp01(progress));
            progress += fadeTime > 0 ? Time.DeltaTime / fadeTime : 1;
            yield return null;
            if (progress >= 1) break;
        }
        layer.Alpha = target;
        layer.BlocksRaycasts = isOn;
        layer.Interactable = isOn;
    }

    /// <summary>
    /// Puts the highlight over the target: at its centre, its size, scaled by <paramref name="uiScale"/> on top of
    /// the target's own scale, and shows it. The size is the target's laid-out size, so a control stretched
    /// between anchors (a progress bar) is covered too.
    /// </summary>
    public static void Highlight(Graphic imgForHighlight, RectTransform highlightTarget, Vector2 uiScale)
    {
        var rt = imgForHighlight.RectTransform;
        var rect = highlightTarget.Rect;
        var centre = new Vector3(rect.X + rect.Width / 2, rect.Y + rect.Height / 2, 0);
        rt.Transform.Position = highlightTarget.Transform.TransformPoint(centre);
        rt.SizeDelta = new Vector2(rect.Width, rect.Height);
        var s = highlightTarget.LocalScale;
        rt.LocalScale = new Vector3(uiScale.X * s.X, uiScale.Y * s.Y, 1);
        imgForHighlight.GameObject.SetActive(true);
    }
}
