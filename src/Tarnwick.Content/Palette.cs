/*
 * Builds a fixed table of colours once, when the type is initialised, so later reads are plain
 * field loads. Vertex colours are authored as fractions through C or as hex strings through Hex,
 * and both routes end in ToColor32; interface and postcard colours stay in Color form and skip
 * that step. No initialiser reads another colour field, so entries can be reordered freely. A hex
 * string that made FromHex throw would surface as a TypeInitializationException at the first use
 * of the palette, not at the faulty entry.
 */
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// The named colours every template, scene and panel paints with, each name once. Meshes take
/// vertex colours (<see cref="Color32"/>), the interface and its painted pictures take
/// <see cref="Color"/>. Colours that differ get different names, even where they are close.
/// </summary>
public static class Palette
{
    /// <summary>
    /// Channels are fractions, with 1 as full intensity, so 0.5 means half and not a byte value.
    /// There is no alpha parameter, so a colour declared this way cannot ask for its own
    /// transparency.
    /// </summary>
    private static Color32 C(float r, float g, float b) => new Color(r, g, b).ToColor32();

    /// <summary>A vertex colour from "#rrggbb".</summary>
    public static Color32 Hex(string hex) => Color.FromHex(hex).ToColor32();

    // ---- Metals ---------------------------------------------------------------------------

    public static readonly Color32 Gold = C(0.95f, 0.7f, 0.16f);
    /// <summary>
    /// Higher than Gold in all three channels, blue most of all (0.16 to 0.36), so it moves towards
    /// white as well as getting brighter.
    /// </summary>
    public static readonly Color32 GoldBright = C(1f, 0.86f, 0.36f);
    public static readonly Color32 GoldDeep = C(0.8f, 0.55f, 0.1f);
    public static readonly Color32 Bronze = C(0.72f, 0.48f, 0.25f);
    /// <summary>
    /// Roughly two thirds of Bronze in each channel, which keeps the hue: 0.72 becomes 0.5 and 0.48
    /// becomes 0.32.
    /// </summary>
    public static readonly Color32 BronzeDark = C(0.5f, 0.32f, 0.16f);
    public static readonly Color32 Brass = C(0.88f, 0.68f, 0.26f);
    public static readonly Color32 Copper = C(0.78f, 0.45f, 0.2f);
    /// <summary>Scrap bolts and gears.</summary>
    public static readonly Color32 Steel = C(0.6f, 0.62f, 0.66f);
    /// <summary>
    /// About 0.57 of Steel in each channel, so the faint blue cast survives the darkening.
    /// </summary>
    public static readonly Color32 SteelDark = C(0.34f, 0.35f, 0.38f);
    /// <summary>A shade darker and bluer than <see cref="Steel"/>: hazards' rims and towers.</summary>
    public static readonly Color32 CoolSteel = C(0.55f, 0.58f, 0.62f);
    /// <summary>Glider fittings, lighter than <see cref="Steel"/>.</summary>
    public static readonly Color32 BrightSteel = C(0.72f, 0.74f, 0.77f);
    public static readonly Color32 Gunmetal = C(0.24f, 0.25f, 0.28f);
    /// <summary>Cart wheels' rims and cannon barrels.</summary>
    public static readonly Color32 Iron = C(0.22f, 0.22f, 0.24f);
    public static readonly Color32 IronBand = C(0.33f, 0.33f, 0.35f);
    /// <summary>A touch darker than <see cref="Iron"/>: brazier legs and bowls, tower brackets.</summary>
    public static readonly Color32 CastIron = C(0.2f, 0.2f, 0.22f);
    /// <summary>
    /// An even grey at 0.05, darker than Soot in every channel and without its slight red cast.
    /// </summary>
    public static readonly Color32 Bore = C(0.05f, 0.05f, 0.05f);
    public static readonly Color32 Grime = C(0.16f, 0.16f, 0.18f);
    public static readonly Color32 Soot = C(0.08f, 0.07f, 0.07f);
    /// <summary>
    /// Shares its red value, 0.16, with Grime, but green and blue fall away from it where Grime's
    /// blue rises, so this one reads warm and Grime cool.
    /// </summary>
    public static readonly Color32 Charcoal = C(0.16f, 0.12f, 0.1f);
    /// <summary>Canopy frames.</summary>
    public static readonly Color32 Frame = C(0.12f, 0.12f, 0.14f);
    public static readonly Color32 Glass = C(0.16f, 0.27f, 0.4f);

    // ---- Wood -----------------------------------------------------------------------------

    public static readonly Color32 WoodLight = C(0.62f, 0.42f, 0.22f);
    public static readonly Color32 WoodMid = C(0.52f, 0.34f, 0.17f);
    public static readonly Color32 WoodDark = C(0.34f, 0.21f, 0.1f);
    /// <summary>Logs in a brazier.</summary>
    public static readonly Color32 Firewood = C(0.45f, 0.3f, 0.18f);
    /// <summary>Posts of gates and banners.</summary>
    public static readonly Color32 Timber = C(0.45f, 0.32f, 0.2f);
    /// <summary>The dark beams of half-timbered houses.</summary>
    public static readonly Color32 HalfTimber = Hex("#4a2e1c");
    /// <summary>
    /// The readonly keyword fixes the array reference, not its elements: writing to a slot would
    /// change that colour for every later reader. Treat this and the other colour arrays as
    /// read-only.
    /// </summary>
    public static readonly Color32[] ChaletWood = { Hex("#7a4524"), Hex("#6a3b1e"), Hex("#84502c") };
    /// <summary>Trunks of the levels' trees.</summary>
    public static readonly Color32 Bark = Hex("#4a3526");
    /// <summary>Trunks of the airfield's trees, lighter than <see cref="Bark"/>.</summary>
    public static readonly Color32 BarkLight = C(0.42f, 0.3f, 0.2f);

    // ---- Stone, paint and cloth -----------------------------------------------------------

    public static readonly Color32 Stone = C(0.6f, 0.58f, 0.54f);
    public static readonly Color32 StoneDark = C(0.45f, 0.43f, 0.4f);
    /// <summary>
    /// Lighter than Stone, despite the name: red is 215 of 255 here against 153 there.
    /// </summary>
    public static readonly Color32 StoneBase = Hex("#d7d1c3");
    public static readonly Color32[] Plaster = { Hex("#efe5cf"), Hex("#f3ecdc"), Hex("#e9dbbd"), Hex("#f0e2c8") };
    public static readonly Color32[] Tiles = { Hex("#8e3b28"), Hex("#7c3222"), Hex("#9c4a2f"), Hex("#843a2a") };
    /// <summary>
    /// Three entries where Plaster and Tiles have four, so an index must be bounded by this array's
    /// own Length; index 3 is valid for Tiles and throws here. The middle entry is nearly grey, the
    /// other two are brown.
    /// </summary>
    public static readonly Color32[] Shingles = { Hex("#5b4a3d"), Hex("#6a6560"), Hex("#4f4238") };
    public static readonly Color32 Window = Hex("#2f3c4a");
    public static readonly Color32 Flowers = Hex("#cf2e2a");
    public static readonly Color32 Porcelain = C(0.92f, 0.92f, 0.88f);
    /// <summary>White paint on pickups: emblems, the health box.</summary>
    public static readonly Color32 Enamel = C(0.96f, 0.96f, 0.95f);
    public static readonly Color32 Cross = C(0.92f, 0.08f, 0.1f);
    public static readonly Color32 Ribbon = C(0.82f, 0.14f, 0.14f);
    public static readonly Color32 Warning = C(0.95f, 0.75f, 0.1f);
    public static readonly Color32 Banner = C(0.95f, 0.78f, 0.16f);
    /// <summary>
    /// More than a darker Banner: green drops from 0.78 to 0.3 while red only goes from 0.95 to
    /// 0.85, turning yellow into orange-red. Scaling Banner down would not produce it.
    /// </summary>
    public static readonly Color32 BannerDark = C(0.85f, 0.3f, 0.12f);
    public static readonly Color32 Blueprint = C(0.2f, 0.44f, 0.86f);
    /// <summary>
    /// Blue drops less than red and green do, so the deep tone is more saturated as well as darker.
    /// </summary>
    public static readonly Color32 BlueprintDeep = C(0.14f, 0.32f, 0.7f);
    public static readonly Color32 BlueprintInk = C(0.88f, 0.94f, 1f);

    // ---- Trees ----------------------------------------------------------------------------

    public static readonly Color32[] Spruce = { Hex("#1d3a25"), Hex("#22422a"), Hex("#183321"), Hex("#2a4a2e") };
    public static readonly Color32[] Pine = { Hex("#2e5530"), Hex("#355e34"), Hex("#2a4d2c") };
    public static readonly Color32[] Leaves = { Hex("#3f6e2c"), Hex("#4b7c33"), Hex("#557f2f"), Hex("#3a6430") };

    // ---- Interface ------------------------------------------------------------------------

    public static readonly Color Navy = Color.FromHex("#1B2A41");
    public static readonly Color NavyLight = Color.FromHex("#2B3F5C");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color TealDark = Color.FromHex("#1A9488");
    public static readonly Color TealLight = Color.FromHex("#7FE6DC");
    /// <summary>The interface's gold: coins, the chest's fittings.</summary>
    public static readonly Color Yellow = Color.FromHex("#FFC145");
    public static readonly Color YellowDeep = Color.FromHex("#F29A1F");
    public static readonly Color YellowLight = Color.FromHex("#FFDE85");
    public static readonly Color YellowPale = Color.FromHex("#FFF3CC");
    /// <summary>
    /// Sits between YellowLight and YellowPale: its blue is 154, against 133 and 204.
    /// </summary>
    public static readonly Color PaleGold = Color.FromHex("#FFE39A");
    public static readonly Color GoldRim = Color.FromHex("#C8741A");
    public static readonly Color Coral = Color.FromHex("#FF6B6B");
    public static readonly Color CoralDeep = Color.FromHex("#E04848");
    /// <summary>
    /// Green and blue are equal in Coral and CoralDeep, but here green is higher (155 against 143),
    /// which tilts the tint towards orange.
    /// </summary>
    public static readonly Color CoralLight = Color.FromHex("#FF9B8F");
    public static readonly Color Paper = Color.FromHex("#F4F1DE");
    public static readonly Color PewterLight = Color.FromHex("#DCE2EA");
    public static readonly Color Pewter = Color.FromHex("#A7B2C0");
    public static readonly Color PewterDark = Color.FromHex("#6C788A");
    public static readonly Color Blue = Color.FromHex("#3D8BDB");
    public static readonly Color BlueDark = Color.FromHex("#22579E");
    public static readonly Color BlueLight = Color.FromHex("#7DB8F0");
    public static readonly Color PlateBlue = Color.FromHex("#3E5C86");
    public static readonly Color PlateGold = Color.FromHex("#B98A2E");
    /// <summary>The reward chest's red-brown boards, darkest first.</summary>
    public static readonly Color ChestWoodDeep = Color.FromHex("#5A2E17");
    public static readonly Color ChestWoodDark = Color.FromHex("#7A3E1D");
    public static readonly Color ChestWood = Color.FromHex("#A85A2A");
    public static readonly Color ChestWoodLight = Color.FromHex("#C9783C");
    /// <summary>
    /// The fourth argument is alpha, so whatever lies beneath still shows through at 0.62. This and
    /// TextShadow use the constructor because the six-digit hex form used elsewhere has no place
    /// for alpha.
    /// </summary>
    public static readonly Color Shade = new(0.04f, 0.07f, 0.12f, 0.62f);
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.55f);

    // ---- Postcard pictures ----------------------------------------------------------------

    public static readonly Color SkyHigh = Color.FromHex("#5FA8E8");
    public static readonly Color SkyLow = Color.FromHex("#CFE8F7");
    public static readonly Color HillFar = Color.FromHex("#8CBF7A");
    public static readonly Color HillNear = Color.FromHex("#5E9E4E");
    public static readonly Color Meadow = Color.FromHex("#79B85C");
    public static readonly Color Rock = Color.FromHex("#8A94A6");
    /// <summary>
    /// Rock with 38 taken off every channel: 138, 148, 166 become 100, 110, 128. Both lean blue,
    /// whereas the CastleStone pair leans warm, which keeps masonry distinct from cliff.
    /// </summary>
    public static readonly Color RockDark = Color.FromHex("#646E80");
    public static readonly Color Snow = Color.FromHex("#F6F8FB");
    public static readonly Color CastleStone = Color.FromHex("#C9C2B4");
    public static readonly Color CastleStoneDark = Color.FromHex("#9D9585");
    public static readonly Color Roof = Color.FromHex("#C24E3B");
    public static readonly Color River = Color.FromHex("#4A8CCB");
    public static readonly Color Sun = Color.FromHex("#FFE08A");
}
