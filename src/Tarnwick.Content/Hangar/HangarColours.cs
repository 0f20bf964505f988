/*
 * Holds the base paints that the hangar's mesh builders write as vertex colours, given as channels
 * from 0 to 1 and turned into Color32 once, when the type is initialised. LightRig.Bake later
 * multiplies each channel by the light at the vertex and clamps it at 255, so a pale paint has
 * little room to brighten. Meshes that skip the bake show these values, or their mixes and shades,
 * without the lamps' pools and shadows.
 */
using Tarnwick.Engine;
using static Tarnwick.Content.Hangar.HangarKit;

namespace Tarnwick.Content.Hangar;

/// <summary>The hangar's own paint, before baked light brightens or darkens it.</summary>
internal static class HangarColours
{
    public static readonly Color32 Concrete = C(0.5f, 0.47f, 0.43f);
    public static readonly Color32 ConcreteDark = C(0.36f, 0.34f, 0.31f);
    public static readonly Color32 OilStain = C(0.22f, 0.2f, 0.18f);
    public static readonly Color32 SafetyYellow = C(0.86f, 0.66f, 0.12f);
    /// <summary>
    /// Every channel stays above zero, so baked light can still lift it; a zero channel would
    /// remain zero under any lamp.
    /// </summary>
    public static readonly Color32 HazardBlack = C(0.1f, 0.09f, 0.08f);
    public static readonly Color32 Brick = C(0.5f, 0.25f, 0.17f);
    public static readonly Color32 BrickDark = C(0.4f, 0.19f, 0.13f);
    public static readonly Color32 Mortar = C(0.5f, 0.45f, 0.38f);
    public static readonly Color32 Boards = C(0.6f, 0.44f, 0.28f);
    public static readonly Color32 BoardsPale = C(0.68f, 0.56f, 0.4f);
    public static readonly Color32 RoofBoards = C(0.46f, 0.32f, 0.2f);
    public static readonly Color32 Timber = C(0.42f, 0.27f, 0.15f);
    public static readonly Color32 TimberDark = C(0.3f, 0.19f, 0.1f);
    public static readonly Color32 Girder = C(0.22f, 0.27f, 0.26f);
    public static readonly Color32 GirderDark = C(0.15f, 0.18f, 0.18f);
    public static readonly Color32 Steel = C(0.45f, 0.46f, 0.47f);
    public static readonly Color32 SteelDark = C(0.24f, 0.24f, 0.25f);
    public static readonly Color32 Brass = C(0.78f, 0.58f, 0.24f);
    public static readonly Color32 BrassDark = C(0.55f, 0.38f, 0.14f);
    public static readonly Color32 Copper = C(0.7f, 0.38f, 0.2f);
    public static readonly Color32 Iron = C(0.17f, 0.17f, 0.18f);
    public static readonly Color32 TrolleyPaint = C(0.2f, 0.34f, 0.36f);
    public static readonly Color32 TrolleyPaintDark = C(0.13f, 0.22f, 0.24f);
    /// <summary>
    /// HangarGate varies this from rib to rib, passing Shade a factor from 0.965 to just under
    /// 1.05, so a change here moves the whole leaf.
    /// </summary>
    public static readonly Color32 GatePaint = C(0.36f, 0.44f, 0.47f);
    public static readonly Color32 GatePaintDark = C(0.25f, 0.31f, 0.34f);
    /// <summary>
    /// Also a tint: HangarGate mixes it into GatePaint at 0.35 on some ribs and 0.5 on the patches
    /// near the foot, where red lands midway between 0.36 and 0.45.
    /// </summary>
    public static readonly Color32 Rust = C(0.45f, 0.26f, 0.15f);
    public static readonly Color32 Leather = C(0.45f, 0.26f, 0.13f);
    public static readonly Color32 WallGreen = C(0.24f, 0.36f, 0.3f);
    public static readonly Color32 Plaster = C(0.64f, 0.6f, 0.52f);
    public static readonly Color32 Pegboard = C(0.55f, 0.42f, 0.27f);
    public static readonly Color32 ToolRed = C(0.66f, 0.13f, 0.1f);
    public static readonly Color32 ToolBlue = C(0.14f, 0.3f, 0.55f);
    public static readonly Color32 DrumRed = C(0.6f, 0.14f, 0.1f);
    public static readonly Color32 DrumBlue = C(0.16f, 0.3f, 0.48f);
    public static readonly Color32 DrumGreen = C(0.2f, 0.38f, 0.22f);
    public static readonly Color32 Crate = C(0.58f, 0.42f, 0.24f);
    public static readonly Color32 CrateDark = C(0.42f, 0.29f, 0.15f);
    public static readonly Color32 Cardboard = C(0.6f, 0.47f, 0.3f);
    public static readonly Color32 Rubber = C(0.09f, 0.09f, 0.09f);
    public static readonly Color32 Canvas = C(0.62f, 0.58f, 0.46f);
    public static readonly Color32 LampShade = C(0.18f, 0.3f, 0.24f);
    public static readonly Color32 LampInside = C(0.95f, 0.92f, 0.8f);
    public static readonly Color32 Bulb = C(1f, 0.88f, 0.6f);
    /// <summary>
    /// HangarGate has a method of this name, so it has to write HangarColours.Daylight to reach the
    /// paint.
    /// </summary>
    public static readonly Color32 Daylight = C(0.92f, 0.94f, 0.9f);
    public static readonly Color32 DaylightWarm = C(0.98f, 0.92f, 0.78f);
    public static readonly Color32 DirtyGlass = C(0.7f, 0.74f, 0.72f);
    /// <summary>
    /// The gate's beacon uses it at full strength on the mirror and shaded by 0.55 on the dome,
    /// both with unlit materials, so the two change together.
    /// </summary>
    public static readonly Color32 Beacon = C(1f, 0.55f, 0.08f);
    public static readonly Color32 Chalkboard = C(0.14f, 0.17f, 0.15f);
    public static readonly Color32 Chalk = C(0.85f, 0.85f, 0.8f);
}
