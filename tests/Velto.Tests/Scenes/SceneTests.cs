/*
 * Checks scene loading and unloading, object lifetime across them, application unload requests and
 * the random generator. Scenes are registered as an index, a name and a build callback. LoadScene
 * only requests the change, and the next Engine.Tick carries it out at the end of its frame, so
 * the tests tick before they look. Two small behaviours provoke the hard cases: one destroys
 * itself while being built, the other creates objects while being destroyed.
 */
namespace Velto.Tests.Scenes;

public sealed class SelfDestroyer : Behaviour
{
    /// <summary>
    /// Static, so the count outlives any one object or test and must be reset before use.
    /// </summary>
    public static int Starts;
    protected override void Awake() => Destroy(GameObject);
    protected override void Start() => Starts++;
}

public sealed class SpawnsOnDestroy : Behaviour
{
    public int Generations;
    protected override void OnDestroy()
    {
        // Each destroyed object leaves a successor with one generation fewer. Setting the count
        // after AddComponent is early enough, because it is not read before destruction.
        if (Generations > 0) new GameObject("spawned").AddComponent<SpawnsOnDestroy>().Generations = Generations - 1;
    }
}

public sealed class SceneTests : EngineTest
{
    /// <summary>
    /// With 2 generations the chain ends by itself: 2, 1, 0, then nothing new. With int.MaxValue it
    /// practically never ends, so the unload has to give up and log an error. In both cases none of
    /// the spawned objects may turn up in the Game scene.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(int.MaxValue, true)]
    public void Objects_created_while_a_scene_unloads_go_with_it(int generations, bool endless)
    {
        Engine.Scenes.Register(0, "Home", _ => new GameObject("spawner").AddComponent<SpawnsOnDestroy>().Generations = generations);
        Engine.Scenes.Register(1, "Game", _ => new GameObject("game-object"));
        Engine.Scenes.LoadScene(0);
        Engine.Tick();
        Engine.Scenes.LoadScene(1);
        Engine.Tick();
        Assert.Equal(["game-object"], Engine.Scenes.ActiveScene.GetRootGameObjects().Select(g => g.Name));
        Assert.Equal(endless, Engine.Log.Memory.Contains("kept creating objects", LogLevel.Error));
        if (!endless) Assert.Empty(Engine.Behaviours.Snapshot()); // nothing of Home is left running
    }

    [Fact]
    public void An_object_that_destroys_itself_while_its_scene_is_built_is_gone_before_the_next_frame()
    {
        SelfDestroyer.Starts = 0;
        GameObject? dup = null;
        Engine.Scenes.Register(0, "Home", _ => dup = new GameObject("dup", typeof(SelfDestroyer)));
        Engine.Scenes.LoadScene(0);
        Engine.Tick();
        // The reference itself is not null. The object's conversion to bool is what reports it as
        // destroyed.
        Assert.False(dup);
        // Start would run in this frame if the object had survived the build.
        Engine.Tick();
        Assert.Equal(0, SelfDestroyer.Starts);
    }

    [Fact]
    public void Loading_replaces_scenes_at_end_of_frame_and_keeps_survivors()
    {
        GameObject? keeper = null, plain = null;
        Engine.Scenes.Register(0, "Home", s => { keeper = new GameObject("keeper"); plain = new GameObject("plain"); });
        Engine.Scenes.Register(1, "Game", s => new GameObject("game-object"));
        var loaded = new List<string>();
        Engine.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        Engine.Scenes.LoadScene(0);
        Engine.Tick();
        Assert.Equal("Home", Engine.Scenes.ActiveScene.Name);
        // Marks the keeper after Home is active and before Game is requested, so the swap passes
        // it over while plain goes.
        VeltoObject.DontDestroyOnLoad(keeper);

        Assert.True(Engine.Scenes.LoadScene("Game"));
        Assert.True(plain); // not before the end of the frame
        Engine.Tick();
        Assert.False(plain);
        Assert.True(keeper);
        Assert.Equal("Game", Engine.Scenes.ActiveScene.Name);
        // The build index is the number given to Register, not the order of loading.
        Assert.Equal(1, Engine.Scenes.ActiveScene.BuildIndex);
        // The keeper can still be found by name although the scene that made it is gone.
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("game-object"));
        Assert.Equal(["Home", "Game"], loaded);
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_a_log_line_and_duplicates_rejected()
    {
        Engine.Scenes.Register(0, "Home", _ => { });
        Assert.False(Engine.Scenes.LoadScene(7));
        Assert.False(Engine.Scenes.LoadScene("Nowhere"));
        Assert.True(Engine.Log.Memory.Contains("Nowhere", LogLevel.Error));
        // Index and name must each be unique: this call repeats the index and the next one repeats
        // the name.
        Assert.Throws<InvalidOperationException>(() => Engine.Scenes.Register(0, "Other", _ => { }));
        Assert.Throws<InvalidOperationException>(() => Engine.Scenes.Register(1, "Home", _ => { }));
    }

    [Fact]
    public void Unload_hands_control_to_the_host_and_asset_release_completes()
    {
        int unloads = 0;
        Engine.Application.UnloadRequested += () => unloads++;
        Application.Unload();
        // The request reaches the host's handler before Unload returns, and the engine itself
        // keeps running.
        Assert.Equal(1, unloads);
        Assert.False(Engine.HasQuit);

        var op = SceneManager.UnloadUnusedAssets();
        // The operation is never complete on return. It takes a tick, so callers have to wait for
        // it.
        Assert.False(op.IsDone);
        Engine.Tick();
        Assert.True(op.IsDone);
    }

    [Fact]
    public void Random_reseeds_and_keeps_to_its_ranges()
    {
        Velto.Random.InitState(42);
        var first = Enumerable.Range(0, 50).Select(_ => Velto.Random.Range(-10000, 10000)).ToArray();
        Velto.Random.InitState(42);
        var second = Enumerable.Range(0, 50).Select(_ => Velto.Random.Range(-10000, 10000)).ToArray();
        Assert.Equal(first, second);
        // The upper bound of the integer range is exclusive, hence 9999. An empty range such as
        // (3, 3) returns its lower bound.
        Assert.All(first, v => Assert.InRange(v, -10000, 9999));
        Assert.Equal(3, Velto.Random.Range(3, 3));
        Assert.All(Enumerable.Range(0, 200).Select(_ => Velto.Random.Range(0, 2)), v => Assert.InRange(v, 0, 1));
        Assert.All(Enumerable.Range(0, 200).Select(_ => Velto.Random.Value), v => Assert.InRange(v, 0f, 1f));
    }
    [Fact]
    public void Nearby_seeds_give_unrelated_first_numbers()
    {
        // reseeding from a small output before each pick (as the game's draws do) must not settle on one value
        var firsts = Enumerable.Range(0, 100).Select(seed =>
        {
            Velto.Random.InitState(seed);
            return Velto.Random.Range(0, 2);
        }).ToArray();
        // A fair pick gives about 50 ones in 100 with a standard deviation of 5, so 30 to 70 is
        // wide enough for chance but catches seeds whose first numbers move together.
        Assert.InRange(firsts.Count(v => v == 1), 30, 70);
        var picks = Enumerable.Range(0, 400).Select(_ =>
        {
            // The next seed comes from the generator's own output, so a weak seeding step could
            // fall into a short cycle and repeat one pick. ToArray above has already run that
            // loop, so this chain starts from the state left by seed 99 and is repeatable.
            Velto.Random.InitState(Velto.Random.Range(0, 10000));
            return Velto.Random.Range(0, 2);
        }).ToArray();
        Assert.Contains(0, picks);
        Assert.Contains(1, picks);
    }
}
