/*
 * Checks that one content path can hold a template and a typed asset together, with each load
 * picking by the type asked for. Every test builds a TestWorld from the shared Register method,
 * then reads back through the static Resources calls. One registered template loads the typed
 * asset from inside its own builder, which sets up the nested case.
 */
namespace Tarnwick.Engine.Tests.Core;

/// <summary>Assets of a declared type registered at a path that another asset already uses.</summary>
public class TypedAssetTests
{
    private const string Path = "Items/Kite";

    private static void Register(ContentRegistry registry)
    {
        registry.RegisterTemplate(Path, () => new GameObject("Kite item"));
        registry.RegisterTypedAsset<TextAsset>(Path, () =>
        {
            // Objects made while loading a picture-like asset belong to the world.
            new GameObject("Made on the way");
            return new TextAsset("Kite text", [1, 2, 3]);
        });
        registry.RegisterTypedAsset<TextAsset>("Only/Typed", () => new TextAsset("Typed", []));
        // Loads the typed asset before returning, so that asset's factory first runs in the middle
        // of building a template.
        registry.RegisterTemplate("Builds/Kite", () =>
        {
            var holder = new GameObject("Holder");
            Resources.Load<TextAsset>(Path);
            return holder;
        });
    }

    [Fact]
    public void Each_type_finds_its_own_asset_at_a_shared_path_once()
    {
        using var world = new TestWorld(Register);
        var text = Resources.Load<TextAsset>(Path);
        Assert.Equal("Kite text", text!.name);
        // The same instance must come back, so a second load may not run the factory again.
        Assert.Same(text, Resources.Load<TextAsset>(Path));
        Assert.Equal("Kite item", Resources.Load<GameObject>(Path)!.name);
        Assert.True(Resources.Exists("Only/Typed"));
        Assert.Contains("Only/Typed", world.Host.Content.AssetPaths);
    }

    [Fact]
    public void An_override_of_the_same_type_replaces_the_typed_asset()
    {
        using var world = new TestWorld(Register);
        var replacement = new TextAsset("Replacement", []);
        Resources.Override(Path, replacement);
        Assert.Same(replacement, Resources.Load<TextAsset>(Path));
    }

    [Fact]
    public void A_typed_asset_first_loaded_while_a_template_is_built_makes_its_objects_in_the_world()
    {
        using var world = new TestWorld(Register);
        Assert.NotNull(Resources.Load<GameObject>("Builds/Kite"));
        // Single also fails if the factory ran twice and left two such objects.
        var made = Object.FindObjectsOfType<Transform>().Select(t => t.gameObject).Single(g => g.name == "Made on the way");
        Assert.False(made.isAsset);
        // Holder belongs to the template, so a search of the world must not find it.
        Assert.DoesNotContain(Object.FindObjectsOfType<Transform>(), t => t.gameObject.name == "Holder");
    }
}
