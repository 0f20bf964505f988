/*
 * Checks scene loading, both immediate and asynchronous, and the lifetime of singletons across
 * scenes and hosts. TwoScenes registers the content, LoadStartScene enters "First", and the tests
 * then request "Second" or an unknown name. A requested load takes effect during a later frame, so
 * assertions placed before world.Step see the old scene and those after it see the new one.
 */
namespace Tarnwick.Engine.Tests.Core;

public class SceneTests
{
    private static void TwoScenes(ContentRegistry content)
    {
        content.RegisterScene("First", () => new GameObject("InFirst"));
        // The preparation result is handed to the builder, so finding "InSecond 42" proves that
        // the value 41 + 1 arrived there.
        content.RegisterScene(SceneDefinition.WithPreparation("Second", () => 41 + 1, n => new GameObject("InSecond " + n)));
        content.DefaultScene = "First";
    }

    [Fact]
    public void Load_scene_replaces_objects_at_the_end_of_the_frame_and_keeps_survivors()
    {
        using var world = new TestWorld(TwoScenes);
        Assert.True(world.Host.LoadStartScene());
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        var keeper = new GameObject("Keeper");
        Object.DontDestroyOnLoad(keeper);
        // Only the parent is marked to survive; the child must be carried along with it.
        var child = new GameObject("KeeperChild", keeper.transform);
        // Lets half a second pass in the first scene, so the final check below 0.05 s shows that
        // the level clock restarted.
        world.Host.AdvanceSeconds(0.5f);

        SceneManager.LoadScene("Second");
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("InFirst"));
        world.Step();
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("InFirst"));
        Assert.NotNull(GameObject.Find("InSecond 42"));
        Assert.True(keeper && child);
        Assert.Equal("DontDestroyOnLoad", keeper.scene.name);
        Assert.True(Time.timeSinceLevelLoad < 0.05f);
    }

    [Fact]
    public void Async_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var world = new TestWorld(TwoScenes);
        world.Host.LoadStartScene();
        var op = SceneManager.LoadSceneAsync("Second");
        // Set before any frame runs, so the load cannot activate before the hold is in place.
        op.allowSceneActivation = false;
        Assert.True(world.Host.StepUntil(() => op.progress >= 0.9f, 5f));
        // Ten more frames show that the operation really waits at 0.9 and does not just pass
        // through it.
        world.Step(10);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress);
        Assert.Equal("First", SceneManager.GetActiveScene().name);

        op.allowSceneActivation = true;
        world.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_one_stays()
    {
        using var world = new TestWorld(TwoScenes);
        world.Host.LoadStartScene();
        using var errors = new ErrorLog();
        SceneManager.LoadScene("Atlantis");
        var op = SceneManager.LoadSceneAsync("Atlantis");
        world.Step(2);
        // A failed load still completes its operation, so code that waits on isDone does not hang.
        Assert.True(op.isDone);
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        Assert.Contains(errors.Lines, e => e.Contains("Atlantis"));
    }

    private sealed class Service : Behaviour { }

    [Fact]
    public void A_singleton_is_made_on_first_access_survives_loads_and_is_fresh_in_a_new_host()
    {
        Service first;
        using (var world = new TestWorld(TwoScenes))
        {
            world.Host.LoadStartScene();
            // Existing only looks, whereas Instance on the next line creates the object; the order
            // of these two lines matters.
            Assert.Null(Singleton<Service>.Existing);
            first = Singleton<Service>.Instance;
            Assert.Equal("Service", first.name);
            Assert.Same(first, Singleton<Service>.Instance);
            SceneManager.LoadScene("Second");
            world.Step();
            Assert.Same(first, Singleton<Service>.Instance);
        }
        using (new TestWorld())
        {
            // Null here shows that the singleton of the disposed world is not carried into the
            // next one.
            Assert.Null(Singleton<Service>.Existing);
            Assert.NotSame(first, Singleton<Service>.Instance);
        }
    }
}
