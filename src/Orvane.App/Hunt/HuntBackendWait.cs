using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.App.Hunt;

/// <summary>
/// The hunt's first moments while the session's backend link is still starting: the title bar and the busy
/// indicator over the hunt's paper, replaced by the hunt itself on the frame the link is up.
/// </summary>
public sealed class HuntBackendWait : Behaviour
{
    public const string Line = "正在連線伺服器…";

    public static void Show(AppSession session, Action<BackendState> build)
    {
        var canvas = UIFactory.CreateCanvas("BackendWait", HuntSceneContent.ReferenceResolution, 0.5f);
        var root = canvas.RectTransform.Transform;
        UIFactory.AddImage(UIFactory.CreateStretchedRect("Paper", root), HuntUi.Paper);
        HuntSceneContent.TopBar(root);
        HuntSceneContent.Spinner(root).SetBool("Loading", true);
        var line = UIFactory.CreateStretchedRect("Line", root, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(40, -300), new Vector2(-40, -180));
        UIFactory.CreateText("Text", line.Transform, Line, 42, HuntUi.Ink);
        var wait = canvas.GameObject.AddComponent<HuntBackendWait>();
        session.Backend.WhenReady(wait, backend =>
        {
            // gone before the hunt is built, so nothing of it is found among the hunt's objects
            DestroyImmediate(canvas.GameObject);
            build(backend);
        });
    }
}
