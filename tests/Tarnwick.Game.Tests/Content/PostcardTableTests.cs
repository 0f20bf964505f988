/*
 * Pins the reward postcards to recorded values and to the list of levels. The main test takes a
 * country's reward table, then builds the postcard view under a bare canvas and compares picture
 * name and texel checksum. A second test holds the cards to the level scenes, in the same order.
 * Each test gets its own GameWorld, disposed after it.
 */
using Brisalon;
using Tarnwick.Content.Interface;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Menu;

namespace Tarnwick.Game.Tests.Content;

/// <summary>Each country's postcard, read from its level file, as it was when the tables were written in code.</summary>
public sealed class PostcardTableTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    // The pictures' checksums are those of the painted cards before the tables left the code.
    public static TheoryData<string, string, int, string, ulong> Cards => new()
    {
        { "00Tutorial", "airfield", 2, "gold 120, scrap 15, energy 3, BW.Slipper 1, SW.Slipper 1", 14759920895991826646UL },
        { "01Germany", "castle", 3, "gold 250, gold 400, scrap 30, energy 5, BW.Sparrow 1, SW.Sparrow 1, S.Sparrow 1, speedBoost 1", 10565992440567959801UL },
        { "02Switzerland", "mountains", 3, "gold 400, gold 650, scrap 50, energy 6, energyMax 1, BW.Eagle 1, SW.Eagle 1, windBoost 1", 12104565390555594732UL },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_country_keeps_its_picture_and_delivery_table(string country, string picture, int draws, string rewards, ulong pixels)
    {
        // Single throws if a country has no table or more than one, so a duplicate fails here too.
        var table = Postcards.RewardTables().Single(t => t.countryName == country);
        Assert.Equal(draws, table.rewardsCount);
        // Rewards are compared as one string of item name and value, so their order counts and a
        // repeated item such as gold stays as two entries.
        Assert.Equal(rewards, string.Join(", ", table.rewards.Select(r => r.item!.name + " " + r.value)));

        // The view needs a parent transform and a reward controller, so a minimal menu object
        // supplies both.
        var root = new GameObject("Menu");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var view = Postcards.Build(root.transform, 20, root.AddComponent<GachaRewardController>());
        var card = Assert.Single(view.postcards, p => p.countryName == country);
        Assert.Equal(Postcards.PicturePrefix + picture, card.image!.name);
        Assert.Equal(pixels, Checksum(card.image.texture.pixels));
    }

    [Fact]
    public void Every_level_has_its_postcard()
    {
        var countries = Postcards.Cards().Select(c => c.country).ToList();

        Assert.Equal(Tarnwick.Content.Levels.LevelScenes.ReadAll("test").Select(l => l.scene), countries);
    }

    /// <summary>64-bit FNV-1a over the picture's texels.</summary>
    private static ulong Checksum(ReadOnlySpan<Color32> texels)
    {
        ulong h = 14695981039346656037UL;
        // A texel enters as one 32-bit word, red in the lowest byte. The cast to uint matters: an
        // alpha of 128 or more makes the int negative, and widening it directly would set the
        // upper 32 bits of the hash input.
        foreach (var c in texels)
            h = (h ^ (uint)(c.r | c.g << 8 | c.b << 16 | c.a << 24)) * 1099511628211UL;
        return h;
    }
}
