/*
 * Checks what happens to pickups when they are touched, when the run restarts, when the level
 * reloads and when the game is closed and opened again, and also covers the object thrower and the
 * pickup templates. Open starts a world over a save folder and loads an empty level, which the
 * tests fill through Gameplay, Glider and Place. Reopen saves and starts a second world over the
 * same folder, while ReloadLevel keeps the world and its store but drops the scene's objects.
 * After either call, pickups have to be placed again and old references are stale.
 */
using System.Numerics;
using Brisalon;
using Tarnwick.Content.LevelObjects;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Gameplay;
using Tarnwick.Glider;

namespace Tarnwick.Game.Tests.Gameplay;

public class PickupTests : IDisposable
{
    private const string Level = "03Testland";

    /// <summary>
    /// Shared by the worlds a test opens in turn, which is how saves survive a Reopen.
    /// </summary>
    private readonly string folder = GameWorld.NewFolder();
    private GameWorld world;

    public PickupTests()
    {
        world = Open();
    }

    public void Dispose()
    {
        // The world is closed before its folder is deleted, so it no longer works on files that
        // are about to go.
        world.Dispose();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private GameWorld Open()
    {
        // Works on a local because the field is not assigned until this method returns. The
        // registered level is empty, so the objects in it come from the test itself.
        var opened = new GameWorld(folder, extraContent: registry => registry.RegisterScene(Level, static () => { }));
        SceneManager.LoadScene(Level);
        opened.Host.Step();
        return opened;
    }

    /// <summary>The game closed and started again over the same saves.</summary>
    private void Reopen()
    {
        // Saving comes first: the next world reads the folder, and progress held only in memory
        // would be lost with the old one.
        world.Store.SaveGameData(true);
        world.Dispose();
        world = Open();
    }

    private void ReloadLevel()
    {
        SceneManager.LoadScene(Level);
        world.Host.Step();
    }

    private static GameplayController Gameplay()
    {
        var go = new GameObject("Gameplay") { tag = GameplayController.Tag };
        return go.AddComponent<GameplayController>();
    }

    /// <summary>
    /// Builds a flying glider from the first saved build. The current build is chosen before the
    /// spawn, as needsToBeBuilt makes the spawn assemble the parts from it, and the speed is also
    /// set beforehand.
    /// </summary>
    private GliderBaseController Glider()
    {
        var a = new GameObject("A").AddComponent<BezierPath>();
        var b = new GameObject("B").AddComponent<BezierPath>();
        a.transform.position = new Vector3(0, 300, 0);
        b.transform.position = new Vector3(0, 290, 200);
        a.controlPoint.tangentPos2 = new Vector3(0, 0, 50);
        b.controlPoint.tangentPos1 = new Vector3(0, 0, -50);
        a.controlPoint.nextPoints = new[] { b };
        b.controlPoint.prevPoints = new[] { a };
        a.BakePath(false);
        CurrentGliderBuild.instance.OnSetCurrentBuild(world.Store.GetGliderBuild(0), world.Store.GetGliderCockpit(0));
        var template = Resources.Load<GameObject>(Tarnwick.Content.Gliders.FlightGlider.TemplatePath)!;
        var glider = Object.Instantiate(template).GetComponent<GliderBaseController>()!;
        glider.Speed = 18f;
        glider.OnSpawn(a, null, needsToBeBuilt: true);
        world.Host.Step();
        return glider;
    }

    /// <summary>A pickup from its template, configured after creation the way the level builder does.</summary>
    private static T Place<T>(string template, string name, Vector3 at, Action<T>? configure = null) where T : PickupObjectController
    {
        var go = Object.Instantiate(Resources.Load<GameObject>(template)!);
        go.name = name;
        go.transform.position = at;
        var pickup = go.GetComponent<T>()!;
        // Runs before the next host step, so the pickup's start-up code sees the configured
        // values; the scrap's id, for example, is made from its objectIdentifier at that time.
        configure?.Invoke(pickup);
        return pickup;
    }

    /// <summary>Puts the pickup round the glider and lets the physics notice.</summary>
    private void Touch(PickupObjectController pickup, GliderBaseController glider)
    {
        // The pickup goes to the glider and not the other way round, so the flight is not
        // disturbed.
        pickup.transform.position = glider.transform.position;
        world.Host.Step(3);
    }

    private void MoveAway(PickupObjectController pickup)
    {
        // Lifts the pickup 500 m clear and steps, so that the overlap ends and the next Touch is a
        // real second entry.
        pickup.transform.position += new Vector3(0, 500, 0);
        world.Host.Step(3);
    }

    [Fact]
    public void A_coin_taken_before_a_crash_stays_gone_after_the_restart_and_after_the_game_is_reopened()
    {
        var gameplay = Gameplay();
        var glider = Glider();
        var coin = Place<PickupObjectController>(PickupTemplates.CoinPath, "Coin_Testland_01", new Vector3(0, 500, 0));
        world.Host.Step();

        Touch(coin, glider);
        Assert.Equal(1, glider.GetCollectedCoinsCount());
        // A coin is recorded in the store at the touch itself, not at the end of the run, which is
        // why neither the crash nor the restart brings it back.
        Assert.True(world.Store.IsCoinPickupCollected(coin.name));

        glider.OnDestroyed(0f, Vector3.UnitY);
        gameplay.OnRestart();
        Assert.False(coin.gameObject.activeSelf);

        Reopen();
        Gameplay();
        // The record goes by object name: a new object called Coin_Testland_01 is hidden, while
        // its neighbour 02 stays.
        var again = Place<PickupObjectController>(PickupTemplates.CoinPath, "Coin_Testland_01", Vector3.Zero);
        var other = Place<PickupObjectController>(PickupTemplates.CoinPath, "Coin_Testland_02", Vector3.Zero);
        world.Host.Step();
        Assert.False(again.gameObject.activeSelf);
        Assert.True(other.gameObject.activeSelf);
    }

    [Fact]
    public void A_blueprint_from_an_abandoned_flight_comes_back_and_only_the_summarys_credit_hides_it()
    {
        var item = new GameObject("BP.Falcon3");
        // The reward's item is used again after the level reloads, so it must outlive the scene.
        Object.DontDestroyOnLoad(item);
        item.AddComponent<ItemControllerComponent>().item.type = ItemType.BLUEPRINT;
        var reward = new Reward { item = item, value = 1 };
        var gameplay = Gameplay();
        var glider = Glider();
        long score = world.Store.GetScore();
        var blueprint = Place<SecretPickupObjectController>(PickupTemplates.BlueprintPath, "Blueprint_1", new Vector3(0, 500, 0), p => p.rewards = [reward]);
        world.Host.Step();

        Touch(blueprint, glider);
        Assert.True(blueprint.IsPickedUp());
        Assert.Same(reward.item, Assert.Single(glider.GetCollectedSecretRewars()).item);
        // The score is granted at the touch, but the blueprint itself is not marked as collected
        // until a summary credits it.
        Assert.Equal(score + XMLGameConfigReader.GetScore(XMLGameConfigReader.SCORE_FOR_BLUEPRINT), world.Store.GetScore());
        Assert.False(world.Store.IsBlueprintCollected("BP.Falcon3"));
        world.Host.AdvanceSeconds(1.5f);
        Assert.False(blueprint.containerToHide!.activeSelf);

        // Restarting from the pause menu puts it back in the air.
        gameplay.OnRestart();
        Assert.True(blueprint.gameObject.activeSelf);
        Assert.True(blueprint.containerToHide.activeSelf);
        Assert.False(blueprint.IsPickedUp());

        // Leaving the level: the next visit finds it again until a summary credits it.
        ReloadLevel();
        var next = Place<SecretPickupObjectController>(PickupTemplates.BlueprintPath, "Blueprint_1", Vector3.Zero, p => p.rewards = [reward]);
        world.Host.Step();
        Assert.True(next.gameObject.activeSelf);

        // The credit is stored under the reward item's name and not under that of the pickup,
        // Blueprint_1.
        world.Store.SetBlueprintCollected("BP.Falcon3");
        ReloadLevel();
        var credited = Place<SecretPickupObjectController>(PickupTemplates.BlueprintPath, "Blueprint_1", Vector3.Zero, p => p.rewards = [reward]);
        world.Host.Step();
        Assert.False(credited.gameObject.activeSelf);
    }

    [Fact]
    public void A_pickup_touched_twice_in_one_flight_applies_once_and_again_only_after_a_restart()
    {
        var gameplay = Gameplay();
        var glider = Glider();
        int notices = 0;
        glider.OnCollectGold += _ => notices++;
        var coin = Place<PickupObjectController>(PickupTemplates.CoinPath, "Coin_Testland_07", new Vector3(0, 500, 0), p => p.value = 3f);
        world.Host.Step();

        Touch(coin, glider);
        MoveAway(coin);
        Touch(coin, glider);
        Assert.Equal(3, glider.GetCollectedCoinsCount());
        Assert.Equal(1, notices);

        // The same touch counts once the pickup is re-armed (a coin key wiped by a completed run).
        world.Store.gameData.coinPickupsCollected.Clear();
        gameplay.OnRestart();
        world.Host.Step(3);
        Touch(coin, glider);
        // This restart keeps the same glider and its count, so the second coin of 3 brings it to 3
        // + 3 = 6.
        Assert.Equal(6, glider.GetCollectedCoinsCount());
        Assert.Equal(2, notices);
    }

    [Fact]
    public void Scrap_is_remembered_by_scene_name_and_level_number_across_loads()
    {
        var glider = Glider();
        var scrap = Place<PickupObjectController>(PickupTemplates.ScrapPath, "Scrap", new Vector3(0, 500, 0), p => p.objectIdentifier = 17);
        world.Host.Step();
        // The id is the scene name followed by the number, here 03Testland17.
        Assert.Equal(Level + "17", scrap.id);

        Touch(scrap, glider);
        Assert.Equal(1, glider.GetCollectedScrapsCount());
        Assert.True(world.Store.IsScrapPickupCollected(Level + "17"));

        ReloadLevel();
        // Object names differ between loads; the number does not.
        var same = Place<PickupObjectController>(PickupTemplates.ScrapPath, "Scrap(Clone)", Vector3.Zero, p => p.objectIdentifier = 17);
        var neighbour = Place<PickupObjectController>(PickupTemplates.ScrapPath, "Scrap", Vector3.Zero, p => p.objectIdentifier = 18);
        world.Host.Step();
        Assert.Equal(Level + "17", same.id);
        Assert.False(same.gameObject.activeSelf);
        Assert.True(neighbour.gameObject.activeSelf);
    }

    [Fact]
    public void A_pickup_held_by_a_magnet_keeps_its_turn_and_eases_back_to_rest_once_released()
    {
        var rest = QuaternionMath.Euler(0f, 30f, 0f);
        var fuel = Place<FuelPickupController>(PickupTemplates.MagnetFuelPath, "Fuel", new Vector3(0, 50, 0));
        // The turn is set before the first steps, so it is the one the pickup takes as its rest.
        fuel.transform.rotation = rest;
        world.Host.Step(2);

        fuel.SetIsInMagnetField(true);
        // From 30 to 120 degrees is a quarter turn away from rest. It must still be exactly that
        // after two seconds, which shows that the pickup's own animation leaves a held object
        // alone.
        fuel.transform.rotation = QuaternionMath.Euler(0f, 120f, 0f);
        world.Host.AdvanceSeconds(2f);
        Assert.Equal(90f, QuaternionMath.Angle(fuel.transform.rotation, rest), 2);

        fuel.SetIsInMagnetField(false);
        world.Host.AdvanceSeconds(0.25f);
        float partWay = QuaternionMath.Angle(fuel.transform.rotation, rest);
        // Partway through, the angle must lie strictly between the two ends, which rules out both
        // a snap back and a pickup that stays put.
        Assert.InRange(partWay, 1f, 89f);
        world.Host.AdvanceSeconds(fuel.animTime);
        Assert.True(QuaternionMath.Angle(fuel.transform.rotation, rest) < 0.1f);
    }

    [Fact]
    public void The_object_thrower_throws_the_same_few_objects_again_from_its_muzzle()
    {
        var go = Object.Instantiate(Resources.Load<GameObject>(PickupTemplates.ObjectThrowerPath)!);
        go.transform.position = new Vector3(0, 600, 0);
        var thrower = go.GetComponent<ObjectThrower>()!;
        thrower.poolSize = 3;
        thrower.throwFrequency = 0.5f;
        world.Host.Step();
        var pool = thrower.ammoPool.ToArray();
        Assert.Equal(3, pool.Length);
        var muzzle = thrower.muzzle!;

        int throws = 0;
        var thrown = new List<GameObject>();
        int last = thrower.lastThrowIndex;
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            if (thrower.lastThrowIndex != last)
            {
                // The index already points at the next object when it changes, so the value
                // remembered from before is the one just thrown.
                var rock = pool[last];
                throws++;
                thrown.Add(rock);
                var body = rock.GetComponent<Rigidbody>()!;
                // Back at the muzzle and flying out of it, whatever it did before.
                Assert.True(Vector3.Distance(rock.transform.position, muzzle.position) < 1.5f);
                Assert.True(Vector3.Dot(Vector3.Normalize(body.velocity), muzzle.forward) > 0.95f);
                last = thrower.lastThrowIndex;
            }
            int visible = pool.Count(p => p.activeSelf);
            // One of the three objects is always out of sight, ready to be thrown next.
            Assert.True(visible <= 2, $"{visible} thrown objects in the air");
            world.Host.Step();
        }
        // One throw per 0.5 seconds over five seconds makes 10, with one either way for where the
        // first falls.
        Assert.InRange(throws, 9, 11);
        Assert.Equal(pool, thrower.ammoPool);
        Assert.Equal(3, go.GetComponentsInChildren<Rigidbody>(includeInactive: true).Length);
        // A pool of three used in turn repeats with period three, so the fourth throw must be the
        // first object again.
        for (int i = 3; i < thrown.Count; i++)
            Assert.Same(thrown[i - 3], thrown[i]);
    }

    public static TheoryData<string> Templates => new(PickupTemplates.PickupPaths);

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_pickup_bursts_first_hides_its_container_and_is_caught_by_a_trigger_a_little_larger_than_it(string path)
    {
        var go = Object.Instantiate(Resources.Load<GameObject>(path)!);
        world.Host.Step();
        var pickup = go.GetComponent<PickupObjectController>()!;
        Assert.Equal(PickupObjectController.PickupLayer, go.layer);
        Assert.NotNull(pickup.animationDriver?.animator);

        // The effect played on collection is the first in the hierarchy: a one-shot, not a glow.
        var burst = go.GetComponentInChildren<ParticleSystem>(includeInactive: true)!;
        Assert.False(burst.main.loop);
        Assert.False(burst.transform.IsChildOf(pickup.containerToHide!.transform));

        // A sphere, so the spinning model never pokes out of it.
        var trigger = Assert.IsType<SphereCollider>(Assert.Single(go.GetComponents<Collider>()));
        Assert.True(trigger.isTrigger);
        float model = 0f;
        foreach (var renderer in pickup.containerToHide.GetComponentsInChildren<MeshRenderer>())
        {
            var toWorld = renderer.transform.localToWorldMatrix;
            // Finds the vertex farthest from the pickup's centre in world space, which is the
            // radius the model sweeps when it spins. A model reaching 1 m may have a trigger of 1
            // to 1.5 m.
            foreach (var v in renderer.mesh!.vertices)
                model = MathF.Max(model, Vector3.Distance(Vector3.Transform(v, toWorld), go.transform.position));
        }
        Assert.InRange(trigger.radius, model, model * 1.5f);
    }
}
