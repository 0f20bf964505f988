/*
 * Turns level files into lists of faults that name the file, the element and the trouble.
 * ValidateAll hands each shipped file to ValidateFile, which reads it and passes the text to
 * Validate; a file that cannot be read or parsed ends there with a single problem. Otherwise a
 * Check is made for that one file and run: limits first, then the sets of known names, then a pass
 * over each section that looks names up in those sets. The passes append to one shared list
 * instead of stopping at the first fault. BuildProblems is a separate, shorter entry that covers
 * only limits and start nodes.
 */
using System.Text.Json;
using Tarnwick.Content.Interface;
using Tarnwick.Engine;

namespace Tarnwick.Content.Levels;

/// <summary>One fault of a level file: the file, the element in it, and what is wrong.</summary>
public readonly record struct LevelProblem(string file, string element, string message)
{
    /// <summary>
    /// Gives one line per problem, such as "01Germany.json: chapters[0].start: unknown node
    /// 'Gate'".
    /// </summary>
    public override string ToString() => file + ": " + element + ": " + message;
}

/// <summary>
/// Checks level files: every number within its range (<see cref="LevelLimits"/>), and against the
/// game's content: every node, template, object and item they name must exist; checkpoints must
/// lead to an existing chapter; pickup names must be unique and coin names must contain the
/// country; no guide path segment may be of zero length; every level has its postcard.
/// </summary>
public static class LevelValidator
{
    /// <summary>
    /// Compared exactly with an object's template; a match brings in the Checkpoint check on top of
    /// the general ones.
    /// </summary>
    public const string CheckpointTemplate = "Level/Checkpoint";
    public const string CoinTemplate = "Pickups/Coin";
    public const string PickupFolder = "Pickups/";

    /// <summary>"01Germany" → "Germany": the country a level's coin names must contain.</summary>
    public static string CountryOf(string sceneName) => sceneName.TrimStart('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');

    /// <summary>Every shipped level file, in order.</summary>
    public static List<LevelProblem> ValidateAll()
    {
        var problems = new List<LevelProblem>();
        foreach (var file in LevelScenes.LevelFiles())
            problems.AddRange(ValidateFile(file));
        return problems;
    }

    /// <summary>
    /// A file that cannot be read yields one problem at "$", the root of the JSON, so callers get a
    /// list either way and need not catch anything for that case.
    /// </summary>
    public static List<LevelProblem> ValidateFile(string path)
    {
        if (!LevelFile.TryRead(path, out var text, out var problem))
            return new List<LevelProblem> { new(Path.GetFileName(path), "$", problem) };
        return Validate(Path.GetFileName(path), text);
    }

    /// <summary>The problems of one level file given as text; its scene name is the file name without ".json".</summary>
    public static List<LevelProblem> Validate(string fileName, string json)
    {
        var problems = new List<LevelProblem>();
        LevelFile file;
        try
        {
            file = LevelFile.Parse(json);
        }
        catch (JsonException e)
        {
            // The exception's path may be null or empty; "$" then stands for the whole document.
            // Nothing else can be checked without a parsed file, so this is the only problem
            // returned.
            problems.Add(new LevelProblem(fileName, e.Path is { Length: > 0 } p ? p : "$", LevelData.Fault(e)));
            return problems;
        }
        // Check appends to this same list. A missing start node is found by StartProblems and
        // again by Chapters with the same element and message; LevelProblem is a record struct, so
        // the two compare equal and Distinct leaves one.
        new Check(fileName, file, problems).Run();
        // What stops the build is also what the detailed checks find: say it once.
        return problems.Distinct().ToList();
    }

    /// <summary>
    /// What keeps a level from being built at all, as (element, message): every number out of its
    /// range, else every start node that does not exist. Empty when it can be built.
    /// </summary>
    public static List<(string element, string message)> BuildProblems(LevelFile file)
    {
        // The limits come first and, if any is broken, the start nodes are not looked at; the two
        // kinds of problem are therefore not mixed in one result.
        var problems = LevelLimits.Check(file);
        if (problems.Count == 0)
            problems.AddRange(StartProblems(file));
        return problems;
    }

    /// <summary>
    /// An iterator: nothing is looked up until the caller enumerates it, and the name set is built
    /// anew for each enumeration.
    /// </summary>
    private static IEnumerable<(string element, string message)> StartProblems(LevelFile file)
    {
        // Holds path nodes only, compared case-sensitively. A name used twice collapses into one
        // entry here; duplicates are reported by Paths.
        var names = new HashSet<string>(file.paths.SelectMany(p => p.nodes).Select(n => n.name), StringComparer.Ordinal);
        for (int c = 0; c < file.chapters.Count; c++)
        {
            if (!names.Contains(file.chapters[c].start))
                yield return ("chapters[" + c + "].start", "unknown node '" + file.chapters[c].start + "'");
        }
        // The debug start is optional, so null is no problem, while a chapter's start is looked up
        // in any case.
        if (file.debugStart != null && !names.Contains(file.debugStart))
            yield return ("debugStart", "unknown node '" + file.debugStart + "'");
    }

    /// <summary>
    /// The state of one run over one file. The name sets start empty and are filled by Run, so the
    /// section checks give right answers only when called from there, after the filling.
    /// </summary>
    private sealed class Check(string fileName, LevelFile file, List<LevelProblem> problems)
    {
        /// <summary>
        /// Taken from the file name without its extension: "01Germany.json" gives "Germany".
        /// </summary>
        private readonly string country = CountryOf(Path.GetFileNameWithoutExtension(fileName));
        /// <summary>
        /// Not readonly, because Run replaces the empty set with the real item names once the
        /// limits have passed.
        /// </summary>
        private HashSet<string> items = new();
        /// <summary>
        /// Names that a reference may point to: path nodes, named objects, the objects of lines and
        /// challenge groups.
        /// </summary>
        private readonly HashSet<string> known = new(StringComparer.Ordinal);
        /// <summary>
        /// Kept apart from known because an object's or line's group must be a challenge group, not
        /// just any known name.
        /// </summary>
        private readonly HashSet<string> groups = new(StringComparer.Ordinal);

        private void Report(string element, string message) => problems.Add(new LevelProblem(fileName, element, message));

        public void Run()
        {
            var limits = LevelLimits.Check(file);
            foreach (var (element, message) in limits)
                Report(element, message);
            // Counts out of range would make the checks below as slow as building the level.
            if (limits.Count > 0)
                return;
            // Looks at path nodes alone, whereas Node further down accepts whatever is in known,
            // so a start that bears only an object's name is caught here.
            foreach (var (element, message) in StartProblems(file))
                Report(element, message);
            // Has to come before any check of rewards or parameters, since with the empty set each
            // item would be reported as unknown.
            items = LevelItems.KnownNames();
            var network = new LevelNetwork(file);
            foreach (var node in network.ordered)
                known.Add(node.name);
            foreach (var chapter in file.chapters)
            {
                foreach (var challenge in chapter.challenges)
                    groups.Add(challenge.group);
            }
            // Names are gathered from the whole file before anything is checked, so an entry may
            // refer to one that stands later in the file.
            foreach (var o in file.objects)
            {
                if (o.name != null)
                    known.Add(o.name);
            }
            // A line stands for several objects, each with a name of its own. The names come from
            // LevelBuilder, so they follow its naming rule and no second copy of that rule is kept
            // here.
            foreach (var line in file.lines)
            {
                for (int k = 0; k < line.count; k++)
                    known.Add(LevelBuilder.LineObjectName(line, k));
            }
            known.UnionWith(groups);

            // The order of these calls sets the order of the reports. Each relies on the sets
            // filled above.
            Paths(network);
            Chapters();
            Rewards("rewardsAvailable", file.rewardsAvailable);
            Rewards("rewardsFinishLevel", file.rewardsFinishLevel);
            Postcard();
            Scenery();
            Objects();
            Lines();
            Pickups();
            Look();
        }

        /// <summary>
        /// Null means the reference was left out and passes; a reference that must be present needs
        /// a check of its own, as Objects does for a position.
        /// </summary>
        private void Node(string element, string? name)
        {
            if (name != null && !known.Contains(name))
                Report(element, "unknown node '" + name + "'");
        }

        private void Paths(LevelNetwork network)
        {
            foreach (var node in network.duplicates)
                Report(NodeElement(node), "the node name '" + node.name + "' is used twice");
            foreach (var (node, missing) in network.unknownNext)
                Report(NodeElement(node) + ".next", "unknown node '" + missing + "'");
            foreach (var node in network.ordered)
            {
                // segments and next run in parallel: segment s leads to next[s], which is how the
                // report can name the far end.
                for (int s = 0; s < node.segments.Count; s++)
                {
                    // Anything up to 0.001 counts as zero, so a segment of 0.0005 is reported and
                    // one of 0.002 is not.
                    if (LevelNetwork.Length(node.segments[s]) <= 1e-3f)
                        Report(NodeElement(node), "the segment to '" + node.next[s].name + "' has a baked length of zero");
                }
            }
            Node("debugStart", file.debugStart);
            Node("finishPath", file.finishPath);
        }

        private static string NodeElement(LevelNetwork.Node node) => "paths[" + node.pathIndex + "].nodes[" + node.index + "] '" + node.name + "'";

        private void Chapters()
        {
            // Shared by all chapters of the file, so a group used in chapters 0 and 2 is reported
            // at the later challenge; the first one keeps it.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int c = 0; c < file.chapters.Count; c++)
            {
                var chapter = file.chapters[c];
                Node("chapters[" + c + "].start", chapter.start);
                for (int j = 0; j < chapter.challenges.Count; j++)
                {
                    var challenge = chapter.challenges[j];
                    string element = "chapters[" + c + "].challenges[" + j + "]";
                    Node(element + ".start", challenge.start);
                    // Emptiness is tested first, so several challenges without a group are each
                    // told that it is missing, not that they share one.
                    if (challenge.group.Length == 0)
                        Report(element + ".group", "a challenge needs the name of its content group");
                    else if (!seen.Add(challenge.group))
                        Report(element + ".group", "the group '" + challenge.group + "' belongs to another challenge too");
                    if (challenge.goal.Length == 0)
                        Report(element + ".goal", "a challenge needs the localisation key of its goal");
                    else if (!Localisation.Has(challenge.goal))
                        Report(element + ".goal", "no text for the goal '" + challenge.goal + "' in the localisation table");
                    Rewards(element + ".rewards", challenge.rewards);
                }
            }
        }

        /// <summary>
        /// The element is the path of the list, and the index is added here: the third entry gives
        /// "rewardsAvailable[2].item".
        /// </summary>
        private void Rewards(string element, List<RewardEntry> rewards)
        {
            for (int i = 0; i < rewards.Count; i++)
            {
                if (!items.Contains(rewards[i].item))
                    Report(element + "[" + i + "].item", "unknown item '" + rewards[i].item + "'");
            }
        }

        /// <summary>Every country has its card in the level list; there is no default to fall back on.</summary>
        private void Postcard()
        {
            if (file.postcard is not { } card)
            {
                Report("postcard", "a country needs its postcard: a picture and the reward table of its delivery");
                return;
            }
            if (!Postcards.Pictures.Contains(card.picture))
                Report("postcard.picture", "unknown picture '" + card.picture + "' (there are " + string.Join(", ", Postcards.Pictures) + ")");
            if (card.rewards.Count == 0)
                Report("postcard.rewards", "a delivery needs at least one reward to draw");
            Rewards("postcard.rewards", card.rewards);
        }

        private void Scenery()
        {
            for (int i = 0; i < file.scenery.Count; i++)
            {
                var s = file.scenery[i];
                string element = "scenery[" + i + "]";
                if (!LevelScenery.Kinds.Contains(s.kind))
                    Report(element, "unknown scenery kind '" + s.kind + "'");
            }
        }

        /// <summary>
        /// Reports a missing template and returns null; callers then skip the checks that need the
        /// loaded object but still make the others.
        /// </summary>
        private GameObject? Template(string element, string template)
        {
            if (!Resources.Exists(template))
            {
                Report(element + ".template", "unknown template '" + template + "'");
                return null;
            }
            return Resources.Load<GameObject>(template);
        }

        private void Group(string element, string? group)
        {
            if (group != null && !groups.Contains(group))
                Report(element + ".group", "unknown challenge group '" + group + "'");
        }

        private void Objects()
        {
            for (int i = 0; i < file.objects.Count; i++)
            {
                var o = file.objects[i];
                string element = "objects[" + i + "]" + (o.name != null ? " '" + o.name + "'" : "");
                var template = Template(element, o.template);
                Node(element + ".at", o.at);
                Group(element, o.group);
                // Null and arrays of any length but 2 or 3 are reported. With "at" given, the
                // position is not looked at.
                if (o.at == null && o.position is not { Length: 2 or 3 })
                    Report(element + ".position", "needs [x, y, z] (or [x, z] with \"ground\"), or \"at\" a node");
                // The missing template is already reported, and children, parameters and
                // checkpoint values can only be checked against a loaded one.
                if (template == null)
                    continue;
                foreach (var child in o.children.Keys)
                {
                    if (template.transform.Find(child) == null)
                        Report(element + ".children", "the template '" + o.template + "' has no child '" + child + "'");
                }
                Params(element, template, o.@params);
                if (o.template == CheckpointTemplate)
                    Checkpoint(element, o, template);
            }
        }

        private void Lines()
        {
            for (int i = 0; i < file.lines.Count; i++)
            {
                var line = file.lines[i];
                string element = "lines[" + i + "] '" + line.name + "'";
                var template = Template(element, line.template);
                Node(element + ".at", line.at);
                Group(element, line.group);
                // Parameters belong to the line as a whole, so they are checked once and not for
                // each object in it.
                if (template != null)
                    Params(element, template, line.@params);
            }
        }

        private void Params(string element, GameObject template, Dictionary<string, JsonElement> parameters)
        {
            // items.Contains binds to the set held at this moment, so Run must have loaded the
            // item names already.
            var context = new LevelParams.Context { knownNames = known, isKnownItem = items.Contains };
            var found = new List<string>();
            LevelParams.Apply(template, parameters, context, found);
            foreach (var problem in found)
                Report(element + ".params", problem);
            // A trigger's target is found by name when it fires.
            if (parameters.TryGetValue("targetObjectName", out var target) && target.ValueKind == JsonValueKind.String && !known.Contains(target.GetString()!))
                Report(element + ".params.targetObjectName", "unknown object '" + target.GetString() + "'");
        }

        /// <summary>A chapter checkpoint sends the run on into the next chapter, which must exist.</summary>
        private void Checkpoint(string element, ObjectEntry o, GameObject template)
        {
            // A string in the file wins, then the template's own value as text, then an empty
            // string, which is not "Chapter" and ends the check.
            string type = o.@params.TryGetValue("checkpointType", out var given) && given.ValueKind == JsonValueKind.String
                ? given.GetString()!
                : TemplateValue(template, "checkpointType")?.ToString() ?? "";
            if (type != "Chapter")
                return;
            int chapter = o.@params.TryGetValue("chapterNumber", out var number) && number.TryGetInt32(out var n) ? n : TemplateValue(template, "chapterNumber") as int? ?? 0;
            // Chapters count from 0. With three chapters, a checkpoint completing chapter 1 leads
            // on to chapter 2 and passes; one completing chapter 2 would need chapter 3 and is
            // reported.
            if (chapter < 0 || chapter + 1 >= file.chapters.Count)
                Report(element, "the checkpoint completes chapter " + chapter + ", but there is no chapter " + (chapter + 1) + " to go on in (the level has " + file.chapters.Count + ")");
        }

        /// <summary>
        /// Null when the template has no such member, which lets the caller fall back to its
        /// default. A member that is not a field is cast to a property.
        /// </summary>
        private static object? TemplateValue(GameObject template, string name)
        {
            if (!LevelParams.TryFindMember(template, name, out var component, out var member))
                return null;
            return member is System.Reflection.FieldInfo field ? field.GetValue(component) : ((System.Reflection.PropertyInfo)member).GetValue(component);
        }

        private void Pickups()
        {
            // Maps each pickup name to the element that used it first, so a later report can point
            // back to it. Objects and lines share the map and are checked against each other.
            var seen = new Dictionary<string, string>(StringComparer.Ordinal);
            void Name(string element, string template, string name)
            {
                if (!template.StartsWith(PickupFolder, StringComparison.Ordinal))
                    return;
                if (!seen.TryAdd(name, element))
                    Report(element, "the pickup name '" + name + "' is also used by " + seen[name]);
                // The match is case-sensitive: in "01Germany.json" a coin "Germany_Coin1" passes
                // and "germany_Coin1" is reported.
                if (template == CoinTemplate && !name.Contains(country, StringComparison.Ordinal))
                    Report(element, "the coin name '" + name + "' does not contain the country '" + country + "'");
            }
            for (int i = 0; i < file.objects.Count; i++)
            {
                var o = file.objects[i];
                // Only pickups must have a name; another object without one is skipped.
                if (o.template.StartsWith(PickupFolder, StringComparison.Ordinal) && o.name == null)
                    Report("objects[" + i + "]", "a pickup needs a name (it keys what the player collected)");
                else if (o.name != null)
                    Name("objects[" + i + "] '" + o.name + "'", o.template, o.name);
            }
            for (int i = 0; i < file.lines.Count; i++)
            {
                var line = file.lines[i];
                for (int k = 0; k < line.count; k++)
                {
                    // k counts from 0 for the name, while the report shows k + 1, so the first
                    // object of a line reads "#1".
                    var name = LevelBuilder.LineObjectName(line, k);
                    Name("lines[" + i + "] '" + line.name + "' #" + (k + 1), line.template, name);
                }
            }
        }

        private void Look()
        {
            if (file.look is { } look)
            {
                // These colours are optional and null is skipped; a terrain band's colour further
                // down is tested without that exception.
                foreach (var (element, value) in new[] { ("look.skyTop", look.skyTop), ("look.horizon", look.horizon), ("look.ambient", look.ambient), ("look.fog", look.fog), ("look.sunColour", look.sunColour) })
                {
                    if (value != null && !LevelColours.IsValid(value))
                        Report(element, "'" + value + "' is no colour \"#rrggbb\"");
                }
            }
            if (file.terrain is { } terrain)
            {
                for (int i = 0; i < terrain.bands.Count; i++)
                {
                    if (!LevelColours.IsValid(terrain.bands[i].colour))
                        Report("terrain.bands[" + i + "].colour", "'" + terrain.bands[i].colour + "' is no colour \"#rrggbb\"");
                }
            }
        }
    }
}
