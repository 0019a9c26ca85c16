using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Home;

/// <summary>The app's version in the start page's bottom-right corner (and in the log), as the event's app shows it.</summary>
public static class VersionLabel
{
    public static VersionControl Attach()
    {
        var canvas = UIFactory.CreateCanvas("Version", new Vector2(1280, 720), 0.5f, 5);
        var text = UIFactory.CreateText("Version Text", canvas.Transform, "", 16, new Color(1, 1, 1, 0.6f), TextAnchor.LowerRight);
        text.RectTransform.OffsetMin = new Vector2(0, 10);
        text.RectTransform.OffsetMax = new Vector2(-14, 0);
        text.RaycastTarget = false;
        var go = new GameObject("VersionControl");
        go.SetActive(false);
        var v = go.AddComponent<VersionControl>();
        v.version = AppIdentity.Version;
        v.versionText = text;
        go.SetActive(true);
        return v;
    }
}
