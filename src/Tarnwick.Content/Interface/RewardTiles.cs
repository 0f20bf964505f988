/*
 * Turns a reward's code and type into a picture and tint, and builds the cards and the row that
 * rewards are shown on. Register hands the registry the builders of the chest card and the row,
 * while SummaryPanel registers the summary card through BuildSummaryTile. Both card sizes come
 * from Card, and BuildRow lays out the same named children sideways, so one set of names serves
 * the three layouts. The "Symbol" element is left empty between the back and front plates;
 * AddPicture dresses a separate item object meant to take its place. The colour table is the sole
 * state and is not written after it is created.
 */
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using static Tarnwick.Content.Interface.UIKit;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Interface;

/// <summary>
/// How rewards look wherever they are listed: each reward item's picture (a currency, a part by
/// its category or booster kind in its family's colour, a cockpit, a glider, a blueprint piece),
/// the chest's reward card "UI/RewardTile" and the list row "UI/RewardRow".
/// </summary>
public static class RewardTiles
{
    public const string Tile = "UI/RewardTile";
    public const string Row = "UI/RewardRow";
    /// <summary>The summary's smaller card: four to a row in its list.</summary>
    public const string SummaryTile = "UI/SummaryRewardTile";

    /// <summary>
    /// Keys are the part of a code after its first dot, matched by exact case. A family missing
    /// here is no error: FamilyColour answers white, so its picture keeps the sprite's own colours.
    /// </summary>
    private static readonly Dictionary<string, Color> FamilyColours = new(StringComparer.Ordinal)
    {
        ["Slipper"] = Color.FromHex("#7FE6DC"),
        ["SlipperBad"] = Color.FromHex("#A7B2C0"),
        ["Sparrow"] = Color.FromHex("#E8B27A"),
        ["Eagle"] = Color.FromHex("#FFC145"),
        ["Dragonfly"] = Color.FromHex("#8BE07A"),
        ["Butterfly"] = Color.FromHex("#F59AD0"),
        ["Falcon"] = Color.FromHex("#7DB8F0"),
        ["Skarvel"] = Color.FromHex("#FF8A7A"),
        ["Barrel"] = Color.FromHex("#D9A066"),
        ["Grommet"] = Color.FromHex("#C3CCDA"),
        ["Ribbon"] = Color.FromHex("#FF9BB0"),
        ["Flourish"] = Color.FromHex("#C7A0F0"),
    };

    /// <summary>
    /// SummaryTile is not covered by this call; SummaryPanel.Register adds that one.
    /// </summary>
    public static void Register(ContentRegistry registry)
    {
        registry.RegisterTemplate(Tile, BuildTile);
        registry.RegisterTemplate(Row, BuildRow);
    }

    /// <summary>Gives a reward item template its picture: it is what replaces a tile's "Symbol".</summary>
    public static void AddPicture(GameObject item, string code, ItemType type)
    {
        // Adds the RectTransform and the Image itself, so run it once on an item that has neither
        // yet.
        item.AddComponent<RectTransform>().sizeDelta = new Vector2(150f, 150f);
        var image = item.AddComponent<Image>();
        image.raycastTarget = false;
        image.preserveAspect = true;
        image.sprite = Sprite(PicturePath(code, type));
        // White leaves a sprite's colours as drawn. Currencies, energy and blueprints therefore
        // stay untinted even when their code names a known family.
        image.color = type is ItemType.PART or ItemType.COCKPIT or ItemType.GLIDER ? FamilyColour(code) : Color.White;
        if (type == ItemType.ENERGY_MAX)
        {
            // More room for energy: the energy picture with a plus badge.
            var badge = Image(item.transform, "Plus", Teal, "UI/Shapes/Circle");
            badge.raycastTarget = false;
            // Equal anchors pin the badge to a point instead of stretching it: on the 150 unit
            // item that is 126 from the left and 30 from the bottom.
            badge.rectTransform.anchorMin = badge.rectTransform.anchorMax = new Vector2(0.84f, 0.2f);
            badge.rectTransform.sizeDelta = new Vector2(58f, 58f);
            var plus = Literal(badge.transform, "Text", "+", 48, Navy, TextAnchor.MiddleCenter, heading: true);
            plus.shadowColor = Color.Clear;
            plus.rectTransform.Stretch();
        }
    }

    /// <summary>
    /// A part is looked up by category. Boosters get a picture each, named by the code with its
    /// first letter raised, so a booster code "abc" gives "UI/Icons/Boost/Abc". The length test
    /// keeps code[0] from failing on an empty code, which then falls through to the category
    /// picture. A null category, like an item type not named here, ends at the general part icon.
    /// </summary>
    public static string PicturePath(string code, ItemType type) => type switch
    {
        ItemType.GOLD => "UI/Icons/Gold",
        ItemType.SCRAP => "UI/Icons/Scrap",
        ItemType.ENERGY or ItemType.ENERGY_MAX => "UI/Icons/Energy",
        ItemType.BLUEPRINT => "UI/Icons/Blueprint",
        ItemType.COCKPIT => "UI/Icons/Cockpit",
        ItemType.GLIDER => "UI/Icons/Glider",
        ItemType.PART => CodeNames.CategoryOf(code) switch
        {
            PartCategories.Boosts when code.Length > 0 => "UI/Icons/Boost/" + char.ToUpperInvariant(code[0]) + code[1..],
            { } category => "UI/Icons/Category/" + category,
            null => "UI/Icons/Part",
        },
        _ => "UI/Icons/Part",
    };

    /// <summary>The family's colour: "BW.Eagle", "C.Eagle" and "G.Eagle" share it.</summary>
    public static Color FamilyColour(string code)
    {
        // Cuts at the first dot: in "BW.Eagle" the dot is at 2, so the family is "Eagle" and the
        // colour #FFC145. Without a dot the whole code is the family. Later dots stay in it, so
        // "A.B.C" looks up "B.C" and gets white. A null code throws here.
        int dot = code.IndexOf('.');
        string family = dot >= 0 ? code[(dot + 1)..] : code;
        return FamilyColours.TryGetValue(family, out var colour) ? colour : Color.White;
    }

    private static GameObject BuildTile() => Card("RewardTile", new Vector2(270f, 330f), 160f, 30, 1f);

    /// <summary>
    /// Public so that SummaryPanel can register it. The detail of 0.8 shrinks stars, name box and
    /// pill together: the stars go from 44 to 35.2 and the count text from 34 to 27, as the cast
    /// drops the fraction.
    /// </summary>
    public static GameObject BuildSummaryTile() => Card("SummaryRewardTile", new Vector2(230f, 226f), 108f, 28, 0.8f);

    /// <summary>A reward card of <paramref name="size"/>: picture above, name below, count in a pill at the top right.</summary>
    private static GameObject Card(string templateName, Vector2 size, float symbolSize, int nameSize, float detail)
    {
        // Children are added from back to front, so the order of these calls is the drawing order:
        // back plate, picture, outline, stars, name, count. Moving one changes what covers what.
        var root = Root(templateName);
        root.Rect().sizeDelta = size;
        var back = Plates(root.transform, "Backplate", PlateBlue, PlateGold, inset: 0f, outline: false);
        var symbol = Element(root.transform, "Symbol");
        // The position is the picture's centre, so half its size is added to keep its top edge 20
        // below the card's top. A 160 picture is centred at -100 and a 108 one at -74.
        symbol.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f - symbolSize * 0.5f), new Vector2(symbolSize, symbolSize), new Vector2(0.5f, 0.5f));
        Plates(root.transform, "FrontPlate", BlueLight, PaleGold, inset: 0f, outline: true);
        // Stars measures from the card's centre, hence the half height. The row's middle lands 10
        // below the picture's lower edge, and both sizes give the same offset: 165 - 30 - 160 and
        // 113 - 30 - 108 are each -25.
        Stars(root.transform, new Vector2(0f, size.Y * 0.5f - 30f - symbolSize), 44f * detail);

        var name = Label(root.transform, "PartNameText", "", nameSize, Paper, TextAnchor.MiddleCenter, heading: true);
        // Centre and height grow together, so the box's lower edge stays 7 above the card's bottom
        // at any detail: 45 - 38 at 1, and 38.8 - 31.8 at 0.8.
        name.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f + 31f * detail), new Vector2(size.X - 24f, 62f * detail + 14f), new Vector2(0.5f, 0.5f));
        name.minFontSize = 16;

        var count = Image(root.transform, "Count", Yellow, "UI/Shapes/Pill", sliced: true);
        count.raycastTarget = false;
        count.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(104f, 54f) * detail, new Vector2(1f, 1f));
        var countText = Label(count.transform, "CountText", "", (int)(34 * detail), Navy, TextAnchor.MiddleCenter, heading: true);
        countText.shadowColor = Color.Clear;
        countText.rectTransform.Stretch(new Vector4(8f, 2f, 8f, 2f));

        AddDisabledButton(root, back);
        return root;
    }

    private static GameObject BuildRow()
    {
        var root = Root("RewardRow");
        var rect = root.Rect();
        // The pivot is at the middle of the left edge, so a row is positioned by its left side.
        rect.pivot = new Vector2(0f, 0.5f);
        rect.sizeDelta = new Vector2(720f, 112f);
        var back = Plates(root.transform, "Backplate", PlateBlue, PlateGold, inset: 0f, outline: false);
        var symbol = Element(root.transform, "Symbol");
        symbol.Rect().Place(new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(92f, 92f), new Vector2(0.5f, 0.5f));
        Plates(root.transform, "FrontPlate", BlueLight, PaleGold, inset: 0f, outline: true);

        var name = Label(root.transform, "PartNameText", "", 36, Paper, TextAnchor.MiddleLeft, heading: true);
        // The name stretches with the row, keeping 130 clear for the picture on the left and 150
        // for the count on the right. At 720 by 112 that leaves 440 by 70.
        name.rectTransform.anchorMin = new Vector2(0f, 0f);
        name.rectTransform.anchorMax = new Vector2(1f, 1f);
        name.rectTransform.offsetMin = new Vector2(130f, 34f);
        name.rectTransform.offsetMax = new Vector2(-150f, -8f);
        // With row set, Stars uses its own spot by the lower left corner, starting at 130 like the
        // name above it.
        Stars(root.transform, new Vector2(0f, 0f), 30f, row: true);

        var count = Image(root.transform, "Count", Yellow, "UI/Shapes/Pill", sliced: true);
        count.raycastTarget = false;
        count.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(120f, 62f), new Vector2(1f, 0.5f));
        var countText = Label(count.transform, "CountText", "", 38, Navy, TextAnchor.MiddleCenter, heading: true);
        countText.shadowColor = Color.Clear;
        countText.rectTransform.Stretch(new Vector4(8f, 2f, 8f, 2f));

        AddDisabledButton(root, back);
        return root;
    }

    private static GameObject Root(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>A pair of plates, one per evolution level; the first shows until a part's look says otherwise.</summary>
    internal static Image Plates(Transform parent, string name, Color first, Color second, float inset, bool outline)
    {
        // Both plates fill one holder, with the second switched off, so changing level means
        // toggling two children. The first plate is returned because the cards and the row use it
        // as their button's target graphic.
        var holder = Element(parent, name);
        holder.Rect().Stretch(new Vector4(inset));
        string shape = outline ? "UI/Shapes/PanelOutline" : ChestArt.Plate;
        var plate0 = Image(holder.transform, "Evolution0", outline ? first.WithAlpha(0.75f) : first, shape, sliced: true);
        // Only a filled first plate catches the pointer. Outlines let it through, as they lie over
        // the plate that the button uses.
        plate0.raycastTarget = !outline;
        plate0.rectTransform.Stretch();
        var plate1 = Image(holder.transform, "Evolution1", outline ? second.WithAlpha(0.9f) : second, shape, sliced: true);
        plate1.raycastTarget = false;
        plate1.rectTransform.Stretch();
        plate1.gameObject.SetActive(false);
        return plate0;
    }

    /// <summary>Three fusion stars, each with its "Collected" mark; hidden until a part's look shows them.</summary>
    private static void Stars(Transform parent, Vector2 at, float size, bool row = false)
    {
        // The strip is three stars wide plus two gaps of 6, which is the 12 in its width.
        var stars = Element(parent, "Stars");
        if (row)
            stars.Rect().Place(new Vector2(0f, 0f), new Vector2(130f, 8f), new Vector2(3f * size + 12f, size), new Vector2(0f, 0f));
        else
            stars.Rect().Place(new Vector2(0.5f, 0.5f), at + new Vector2(0f, 0f), new Vector2(3f * size + 12f, size));
        for (int i = 0; i < 3; i++)
        {
            var star = Image(stars.transform, "Star" + i, Color.White, "UI/Icons/StarEmpty");
            star.raycastTarget = false;
            // Centres are half a star in, then a star and a gap apart. At size 44 they fall at 22,
            // 72 and 122, and the last star ends at 144, the strip's full width.
            star.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(size * 0.5f + i * (size + 6f), 0f), new Vector2(size, size), new Vector2(0.5f, 0.5f));
            var mark = Image(star.transform, "Collected", Color.White, "UI/Icons/Star");
            mark.raycastTarget = false;
            mark.rectTransform.Stretch();
            // Hiding the star hides its mark too, but the mark itself stays active. Showing a star
            // therefore shows it as collected unless the mark is switched off separately.
            star.gameObject.SetActive(false);
        }
    }

    private static void AddDisabledButton(GameObject root, Image target)
    {
        // No click handler is attached, and scales of 1 keep the card's size steady when it is
        // pressed or highlighted.
        var button = root.AddComponent<Button>();
        button.targetGraphic = target;
        // Shown, not pressed: a reward is never greyed out for being out of reach.
        button.disabledColor = Color.White;
        button.pressedScale = 1f;
        button.highlightedScale = 1f;
    }
}
