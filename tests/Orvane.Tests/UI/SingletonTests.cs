/*
 * Checks the life of a Singleton component: creation on first read, survival across scene loads,
 * removal of duplicates and renewal after destruction. CountingSingleton counts its hook calls in
 * plain fields, which remain readable after the engine has destroyed the object. The constructor
 * registers two scenes, one of which brings its own copy of the singleton, so that loading it
 * twice produces a duplicate.
 */
using Velto;

namespace Orvane.Tests.UI;

public sealed class CountingSingleton : Singleton<CountingSingleton>
{
    public int Initialized, Awoken, Destroyed;
    protected override void OnInitialize() => Initialized++;
    protected override void OnAwake() => Awoken++;
    protected override void OnSingletonDestroy() => Destroyed++;
}

public class SingletonTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;

    public SingletonTests()
    {
        _runner = new HeadlessRunner(_engine);
        _engine.Scenes.Register(1, "WithSingleton", _ => new GameObject("page", typeof(CountingSingleton)));
        _engine.Scenes.Register(2, "Other", _ => new GameObject("other"));
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Outside_play_nothing_is_made()
    {
        // Dispose runs once more when the test ends, so the engine has to bear a second call.
        _engine.Dispose();
        Assert.Null(CountingSingleton.Instance);
    }

    [Fact]
    public void First_read_makes_one_under_the_root_and_later_reads_return_it()
    {
        var first = CountingSingleton.Instance!;
        Assert.Equal("(singleton) CountingSingleton", first.GameObject.Name);
        Assert.Equal("Singleton Use", first.Transform.Parent!.GameObject.Name);
        Assert.Same(first, CountingSingleton.Instance);
        Assert.Equal((1, 1), (first.Initialized, first.Awoken));
        _engine.Scenes.LoadScene(2);
        // Frames let the scene change complete before the instance is looked up again.
        _runner.RunFrames(2);
        Assert.Same(first, CountingSingleton.Instance);
        Assert.Single(VeltoObject.FindObjectsOfType<CountingSingleton>());
    }

    [Fact]
    public void Loading_the_scene_again_keeps_the_first_and_removes_the_copy()
    {
        _engine.Scenes.LoadScene(1);
        _runner.RunFrames(2);
        var first = CountingSingleton.Instance!;
        // The component that came with the scene was adopted and its object renamed from "page".
        Assert.Equal("(singleton) CountingSingleton", first.GameObject.Name);
        _engine.Scenes.LoadScene(1);
        _runner.RunFrames(2);
        Assert.Same(first, CountingSingleton.Instance);
        Assert.Single(VeltoObject.FindObjectsOfType<CountingSingleton>());
        // The first object no longer bears this name, so finding none means that the second copy
        // is gone.
        Assert.Null(GameObject.Find("page"));
        Assert.Equal(0, first.Destroyed);
    }

    [Fact]
    public void Destroying_the_instance_calls_its_hook_once_and_the_next_read_makes_a_fresh_one()
    {
        var first = CountingSingleton.Instance!;
        var duplicate = new GameObject("dup").AddComponent<CountingSingleton>();
        _runner.RunFrames(1);
        Assert.False(VeltoObject.IsAlive(duplicate));
        // The destroy hook is reserved for the real instance; a discarded duplicate must not run
        // it, or clean-up would happen while the singleton is in use.
        Assert.Equal(0, duplicate.Destroyed);

        // Immediate destruction needs no frame, so the hook count can be read on the next line.
        VeltoObject.DestroyImmediate(first.GameObject);
        Assert.Equal(1, first.Destroyed);
        var second = CountingSingleton.Instance!;
        Assert.NotSame(first, second);
        Assert.True(VeltoObject.IsAlive(second));
    }

    [Fact]
    public void An_existing_root_is_adopted()
    {
        var root = new GameObject("Singleton Use");
        var made = CountingSingleton.Instance!;
        Assert.Same(root.Transform, made.Transform.Parent);
        // Exactly one root of this name means that the existing one was found by name and no
        // second was made beside it.
        Assert.Single(VeltoObject.FindObjectsOfType<Transform>(), t => t.GameObject.Name == "Singleton Use");
    }
}
