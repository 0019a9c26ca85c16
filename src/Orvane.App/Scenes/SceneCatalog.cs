using Velto;

namespace Orvane.App.Scenes;

/// <summary>The app's scenes by build index; one line per scene.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(SceneRegistry scenes, AppSession session)
    {
        scenes.Register(0, EntryScene.Name, s => EntryScene.Build(s, session));
        scenes.Register(HuntScene.BuildIndex, HuntScene.Name, s => HuntScene.Build(s, session));
        scenes.Register(UiDemoScene.BuildIndex, UiDemoScene.Name, UiDemoScene.Build);
        scenes.Register(RenderDemoScene.BuildIndex, RenderDemoScene.Name, RenderDemoScene.Build);
        scenes.Register(MediaDemoScene.BuildIndex, MediaDemoScene.Name, MediaDemoScene.Build);
        scenes.Register(EffectsDemoScene.BuildIndex, EffectsDemoScene.Name, s => EffectsDemoScene.Build(s, session));
        Viewer.ViewerScenes.Register(scenes, session);
    }
}
