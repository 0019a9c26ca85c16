using Velto;

namespace Orvane.App.Scenes;

/// <summary>What "--scene" names: a build index, or a scene name in any letter case.</summary>
public static class SceneLookup
{
    /// <summary>The scene "--scene" asks for; null when it asks for none or for one this build lacks.</summary>
    public static SceneDefinition? Find(AppOptions options, SceneRegistry scenes)
    {
        if (options.SceneIndex is { } i) return scenes.Find(i);
        if (options.SceneName is not { } name) return null;
        return scenes.Find(name) ?? scenes.Definitions.FirstOrDefault(d => string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase));
    }
}
