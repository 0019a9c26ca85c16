/*
 * Checks that startup hooks run once around the first scene load and not on later ones. The hooks
 * and the scene builder write to one shared list, whose order is then compared.
 */
namespace Velto.Tests.Core;

public static class StartupProbe
{
    /// <summary>
    /// One list per thread, and null outside the test, so engines started by tests on other threads
    /// add nothing to it.
    /// </summary>
    [ThreadStatic] public static List<string>? Calls;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    private static void Before() => Calls?.Add($"before:{Engine.Current!.Scenes.ActiveScene.Name}");

    [RuntimeInitializeOnLoadMethod]
    private static void After() => Calls?.Add($"after:{Engine.Current!.Scenes.ActiveScene.Name}");
}

public sealed class StartupHookTests : EngineTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hooks_run_once_around_the_first_scene_load(bool foundAhead)
    {
        if (foundAhead) Engine.FindStartupHooksAhead();
        StartupProbe.Calls = new();
        try
        {
            Engine.Scenes.Register(0, "Home", _ => StartupProbe.Calls.Add("build"));
            Engine.Scenes.LoadScene(0);
            Engine.Tick();
            Engine.Scenes.LoadScene(0);
            Engine.Tick();
            // The first hook still sees the scene that was active before the load, the second sees
            // the loaded one, and the second load adds only its build.
            Assert.Equal(["before:Untitled", "build", "after:Home", "build"], StartupProbe.Calls);
        }
        finally { StartupProbe.Calls = null; }
    }
}
