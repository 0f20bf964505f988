using Tarnwick.Engine;

namespace Tarnwick.Data;

/// <summary>
/// The working copy of a build: what the hangar edits and what a level flies. It shares its map
/// with the store between a load and the next save, so edits go straight into the stored build.
/// </summary>
public sealed class CurrentGliderBuild : Behaviour
{
    public const string BoostRadiusFxPath = "GliderFX/BoostRadiusFX";

    public Dictionary<GliderSlotGroup, Dictionary<int, string>>? currentBuild;
    public string? currentCockpit;

    /// <summary>The main menu was set up in this run; a level then builds its glider from <see cref="currentBuild"/>.</summary>
    public bool wasMenuLevelActive;

    public static CurrentGliderBuild instance => Singleton<CurrentGliderBuild>.Instance;

    public Dictionary<GliderSlotGroup, Dictionary<int, string>>? OnGetCurrentBuild() => currentBuild;

    public string? OnGetCurrentCockpit() => currentCockpit;

    public void OnSetCurrentBuild(Dictionary<GliderSlotGroup, Dictionary<int, string>>? build, string? cockpit = null)
    {
        currentBuild = build;
        if (cockpit != null)
            currentCockpit = cockpit;
    }

    public void OnSetCurrentCockpit(string? cockpit) => currentCockpit = cockpit;

    public void OnClearCurrentBuild()
    {
        currentBuild = null;
        currentCockpit = null;
    }

    public void OnSetGliderPart(GliderSlotGroup group, int slot, string codeName)
    {
        currentBuild ??= new();
        if (!currentBuild.TryGetValue(group, out var slots))
            currentBuild[group] = slots = new();
        slots[slot] = codeName;
    }

    public void OnRemoveGliderPart(GliderSlotGroup group, int slot)
    {
        if (currentBuild != null && currentBuild.TryGetValue(group, out var slots))
            slots.Remove(slot);
    }

    /// <summary>The part code name in a slot, or null when it is empty.</summary>
    public string? GetPartCodeName(GliderSlotGroup group, int slot)
        => currentBuild != null && currentBuild.TryGetValue(group, out var slots) && slots.TryGetValue(slot, out var code) ? code : null;

    public GameObject? OnGetGliderPartReference(GliderSlotGroup group, int slot)
    {
        var code = GetPartCodeName(group, slot);
        if (code == null)
            return null;
        var path = CodeNames.TemplatePath(code);
        // A part from another version of the game, reported when the save was read: the slot stays empty.
        if (!Resources.Exists(path) && !XMLGliderReader.GetAllParts().ContainsKey(code))
            return null;
        return Resources.Load<GameObject>(path);
    }

    /// <summary>The cockpit's flight template, or its hangar display version.</summary>
    public GameObject? OnGetGliderCockpitReference(bool menuVersion)
    {
        if (currentCockpit == null)
            return null;
        var path = menuVersion ? CodeNames.MenuTemplatePath(currentCockpit) : CodeNames.TemplatePath(currentCockpit);
        // A cockpit from another version of the game, reported when the save was read.
        if (!Resources.Exists(path) && !XMLGameConfigReader.GetCockpits().Contains(currentCockpit))
            return null;
        return Resources.Load<GameObject>(path);
    }

    public GameObject? OnGetBoostRadiusFXReference() => Resources.Load<GameObject>(BoostRadiusFxPath);

    /// <summary>Whether the working build may be launched (<see cref="CanFly"/>).</summary>
    public bool CanCurrentBuildFly() => CanFly(currentBuild, currentCockpit);

    /// <summary>
    /// Whether a build may be launched: a cockpit this version knows with at least one known big wing
    /// mounted in a front wing group. Without one a glider has no lift and drops out of the sky, so
    /// neither a level nor the hangar may start it.
    /// </summary>
    public static bool CanFly(Dictionary<GliderSlotGroup, Dictionary<int, string>>? build, string? cockpit)
    {
        if (build == null || string.IsNullOrEmpty(cockpit) || !IsKnown(cockpit, XMLGameConfigReader.GetCockpits().Contains(cockpit)))
            return false;
        foreach (var group in FrontWingGroups)
        {
            if (!build.TryGetValue(group, out var slots))
                continue;
            foreach (var code in slots.Values)
            {
                if (CodeNames.CategoryOf(code) == PartCategories.Big_Wings && IsKnown(code, XMLGliderReader.GetAllParts().ContainsKey(code)))
                    return true;
            }
        }
        return false;
    }

    private static readonly GliderSlotGroup[] FrontWingGroups = [GliderSlotGroup.FrontLeftWings, GliderSlotGroup.FrontRightWings];

    // A name from another version of the game has no template here and is left off the glider.
    private static bool IsKnown(string codeName, bool listed) => listed || Resources.Exists(CodeNames.TemplatePath(codeName));
}
