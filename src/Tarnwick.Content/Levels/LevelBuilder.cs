/*
 * Each build runs through a one-use Run object whose dictionaries carry results from step to step.
 * Path nodes and challenge groups are created first, so that objects and lines can be attached to
 * them, and each of these registers its name as it is made. Parameters are queued while objects
 * are placed and applied only once the names are known, then the controllers are filled from the
 * same dictionaries. The gameplay part is assembled under an inactive root that is switched on as
 * the last step. Mistakes in single entries are mostly logged and skipped, while an exception ends
 * the whole build and leads to a message.
 */
using System.Globalization;
using System.Numerics;
using Brisalon;
using Tarnwick.Content.Audio;
using Tarnwick.Content.Gliders;
using Tarnwick.Content.Meshes;
using Tarnwick.Content.Scenes;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Gameplay;
using Tarnwick.Glider;
using Tarnwick.Presentation;
using Tarnwick.Tutorial;

namespace Tarnwick.Content.Levels;

/// <summary>
/// Builds a level scene from its prepared file: sky and light, terrain and water, scenery, the
/// guide path network, the placed objects, the camera, the level and gameplay controllers and the
/// HUD. A file that cannot be built shows a message instead; a reference that cannot be resolved
/// is logged and left out.
/// </summary>
public static class LevelBuilder
{
    public const string LevelRootName = "Level";
    public const string ControllerName = "GameplayController";

    /// <summary>
    /// The outcome is either a scene or a message; exceptions from the build steps are caught here
    /// and do not reach the caller.
    /// </summary>
    public static void Build(LevelData data, ContentRegistry registry)
    {
        // Past this check the file, network and terrain are known to be present, which is what the
        // null-forgiving initialisers in Run rely on. An error counts even when all three exist.
        if (data.error != null || data.file == null || data.network == null || data.terrain == null)
        {
            LevelMessage.Show(data.fileName, data.error ?? "could not be prepared", registry);
            return;
        }
        // The list is created outside the try block so that the catch block can still see what a
        // half-finished Run has recorded in it.
        var made = new List<GameObject>();
        try
        {
            new Run(data, made).Build();
        }
        catch (Exception e)
        {
            // A level that fails half-way is taken down whole and explained, never flown broken.
            Log.Exception(e, "Building level '" + data.sceneName + "'");
            // Only roots are listed, since children are reached through their parents. They are
            // removed before the message is shown, so the message does not share the scene with
            // them.
            foreach (var go in made)
            {
                if (go)
                    Object.DestroyImmediate(go);
            }
            LevelMessage.Show(data.fileName, "could not be built: " + e.Message, registry);
        }
    }

    /// <summary>The glider the level list would start: the active one, or the last one flown while the active one has no wings.</summary>
    public static void PrepareSavedGlider()
    {
        var store = SaveGameController.instance;
        int glider = store.GetFlightGliderIndex();
        // A negative index is the store's answer when no active glider can fly. The last active
        // index is then used without a further check, and the warning records which one was taken.
        if (glider < 0)
        {
            glider = store.GetLastActiveGliderIndex();
            Log.Warning("No saved glider has a big wing mounted; glider " + glider + " is flown as it is.");
        }
        store.PrepareFlight(glider);
    }

    /// <summary>
    /// Holds the working state of one build. Its dictionaries start empty and are never cleared, so
    /// a second build needs a new instance.
    /// </summary>
    private sealed class Run(LevelData data, List<GameObject> made)
    {
        private readonly LevelFile file = data.file!;
        private readonly LevelNetwork network = data.network!;
        private readonly LevelTerrain terrain = data.terrain!;
        /// <summary>
        /// Scene objects by exact, case-sensitive name, for parameters and triggers that refer to
        /// others. Nodes, challenge groups, objects and line objects share this one namespace, and
        /// the first to register a name keeps it.
        /// </summary>
        private readonly Dictionary<string, GameObject> named = new(StringComparer.Ordinal);
        /// <summary>
        /// Holds only the nodes that were really created, so a lookup here never yields a duplicate
        /// that was left out.
        /// </summary>
        private readonly Dictionary<string, BezierPath> nodes = new(StringComparer.Ordinal);
        /// <summary>
        /// Parents that an entry may ask for by name: the generated chapter objects as well as the
        /// challenge groups beneath them.
        /// </summary>
        private readonly Dictionary<string, GameObject> groups = new(StringComparer.Ordinal);
        /// <summary>
        /// Parameters wait here because one may name an object that comes later in the file;
        /// applying them during placement would miss such forward references.
        /// </summary>
        private readonly List<(GameObject go, Dictionary<string, System.Text.Json.JsonElement> parameters, string where)> pendingParams = new();
        /// <summary>
        /// Set by PlaceObjects and read by PlaceLines, so the objects have to be placed before the
        /// lines.
        /// </summary>
        private Transform? objectsRoot;

        /// <summary>
        /// Records an object for clean-up only when it has no parent.
        /// </summary>
        private GameObject Top(string name, Transform? parent = null)
        {
            var go = new GameObject(name, parent);
            if (parent == null)
                made.Add(go);
            return go;
        }

        private void Warn(string where, string text) => Log.Warning("Level '" + data.fileName + "' " + where + ": " + text + ".");

        public void Build()
        {
            // A level without a look section gets the default settings rather than failing.
            var look = file.look ?? new LookSettings();
            ApplyLook(look);
            PrepareGlider();

            var camera = Top("Main Camera");
            camera.tag = "MainCamera";
            var cam = camera.AddComponent<Camera>();
            cam.fieldOfView = 60f;
            cam.farClipPlane = look.farClip;
            camera.AddComponent<AudioListener>();
            camera.AddComponent<TouchInput>();
            camera.AddComponent<GameCamera>();

            var ground = LowPolyTerrain.Place(data.chunks, "Terrain", solid: true);
            // The terrain object is not created through Top, so it has to be recorded for clean-up
            // by hand.
            made.Add(ground);
            if (data.water != null)
            {
                var water = Top("Water");
                var renderer = water.AddComponent<MeshRenderer>();
                renderer.mesh = LowPolyTerrain.ToMesh(data.water, "Water");
                renderer.material = new Material("Water", Color.White) { useVertexColors = true };
                LowPolyTerrain.MakeWaterSurface(water, renderer.mesh);
            }

            var scenery = new LevelScenery(terrain, network.CoursePoints(), Top("Scenery"));
            for (int i = 0; i < file.scenery.Count; i++)
            {
                // A refused entry costs only itself: the loop carries on, and Finish runs once
                // after the last entry.
                if (!scenery.Add(file.scenery[i], out var problem))
                    Warn("scenery[" + i + "]", problem + "; left out");
            }
            scenery.Finish();

            // Gameplay objects wake together when the root is switched on, controller first, as
            // a loaded scene does: each finds the controller by its tag while waking.
            var level = Top(LevelRootName);
            level.SetActive(false);
            AddHud();
            var controllerObject = new GameObject(ControllerName, level.transform) { tag = GameplayController.Tag };
            // The order of these calls matters. Lines and objects look up groups while being
            // placed, lines need the objects' root, and parameters need the names registered by
            // all four steps.
            BuildNodes(level.transform);
            BuildGroups(level.transform);
            PlaceObjects(level.transform);
            PlaceLines();
            foreach (var (go, parameters, where) in pendingParams)
                ApplyParams(go, parameters, where);
            AddSwitches();
            ConfigureControllers(controllerObject);
            // Must stay last: waking the root earlier would let components start before their
            // parameters, switches and controller fields are set.
            level.SetActive(true);
        }

        private void ApplyLook(LookSettings look)
        {
            // Parsed ahead of the rest because it is used twice, as the horizon itself and as the
            // fallback for the fog colour below.
            var horizon = LevelColours.Parse(look.horizon, new Color(0.81f, 0.86f, 0.91f));
            var sun = new SceneLook(LevelColours.Parse(look.skyTop, new Color(0.24f, 0.45f, 0.78f)), horizon,
                look.fogStart, look.fogEnd, LevelColours.Parse(look.ambient, new Color(0.36f, 0.39f, 0.45f)), look.sun,
                LevelVectors.Vector3(look.sunEuler)).Apply();
            made.Add(sun.gameObject);
            // The overrides follow Apply so that they have the last word. Without an entry, the
            // values that Apply left behind stay in force.
            if (look.fog != null)
                RenderSettings.fogColor = LevelColours.Parse(look.fog, horizon);
            if (look.sunColour != null)
                sun.color = LevelColours.Parse(look.sunColour, sun.color);
        }

        /// <summary>
        /// No pre-built glider ships: a level opened straight from the command line flies the saved
        /// build, as if the hangar had just handed it over.
        /// </summary>
        private static void PrepareGlider()
        {
            var working = CurrentGliderBuild.instance;
            // When the flag says a menu was active, the current build is left as it is; only
            // otherwise is the saved glider prepared.
            if (!working.wasMenuLevelActive)
                LevelBuilder.PrepareSavedGlider();
            // A sound manager is created only if there is none yet and its template can be loaded;
            // a missing template is passed over and the level goes on without it.
            if (SoundManager.instance == null && Resources.Exists(GameSounds.SoundManagerTemplate) && Resources.Load<GameObject>(GameSounds.SoundManagerTemplate) is { } sounds)
                Object.Instantiate(sounds);
        }

        // The flight interface is a root of the scene: a canvas draws over the whole window.
        private static void AddHud() => Object.Instantiate(Resources.Load<GameObject>(Interface.GameplayHud.Template)!);

        /// <summary>
        /// Works in three passes: create the nodes, link them, then bake. Links can point forwards
        /// or form loops, so each node must exist before the first link is resolved.
        /// </summary>
        private void BuildNodes(Transform parent)
        {
            var root = new GameObject("GuidePaths", parent);
            var groupsByPath = new Dictionary<string, Transform>(StringComparer.Ordinal);
            foreach (var node in network.ordered)
            {
                // The network maps each name to a single owning node. A node that finds another
                // owner under its name is the duplicate and is skipped, which keeps the names in
                // the nodes dictionary unique.
                if (!network.nodes.TryGetValue(node.name, out var owner) || owner != node)
                {
                    Warn("paths[" + node.pathIndex + "].nodes[" + node.index + "]", "the name '" + node.name + "' is used twice; the later node is left out");
                    continue;
                }
                // Paths with the same name share one parent object. An unnamed path is filed under
                // the empty key but shown as "Path".
                if (!groupsByPath.TryGetValue(node.pathName, out var group))
                    groupsByPath[node.pathName] = group = new GameObject(node.pathName.Length > 0 ? node.pathName : "Path", root.transform).transform;
                var go = new GameObject(node.name, group);
                go.transform.SetPositionAndRotation(node.position, node.rotation);
                var path = go.AddComponent<BezierPath>();
                path.controlPoint.forward = node.rotation;
                path.controlPoint.tangentPos1 = node.handleIn;
                path.controlPoint.tangentPos2 = node.handleOut;
                path.isActive = node.active;
                // Only a node with a trigger size gets a collider, and it detects passage without
                // blocking it.
                if (node.trigger is { } size)
                {
                    var box = go.AddComponent<BoxCollider>();
                    box.isTrigger = true;
                    box.size = size;
                }
                nodes[node.name] = path;
                named.TryAdd(node.name, go);
            }
            foreach (var (node, missing) in network.unknownNext)
                Warn("node '" + node.name + "'", "its next node '" + missing + "' does not exist; the link is left out");
            foreach (var node in network.ordered)
            {
                // The name alone is not enough here: a left-out duplicate would find the owner's
                // path under its name and overwrite the owner's links with its own.
                if (!nodes.TryGetValue(node.name, out var path) || network.nodes[node.name] != node)
                    continue;
                path.controlPoint.nextPoints = node.next.Select(n => nodes[n.name]).ToArray();
                // Predecessors that do not own their name were never created, so they are filtered
                // out; looking them up by name would link to the owner instead.
                path.controlPoint.prevPoints = node.prev.Where(p => network.nodes[p.name] == p).Select(p => nodes[p.name]).ToArray();
            }
            // Baking waits until the links of all paths are set, so no path is baked while a
            // neighbour is still unlinked.
            foreach (var path in nodes.Values)
                path.BakePath(false);
        }

        private void BuildGroups(Transform parent)
        {
            var root = new GameObject("Challenges", parent);
            for (int c = 0; c < file.chapters.Count; c++)
            {
                // ConfigureControllers rebuilds this name from the chapter number to find the
                // object again, so both places must change together. Chapter 0 becomes
                // "Chapter0Challenges".
                var chapter = new GameObject("Chapter" + c + "Challenges", root.transform);
                groups[chapter.name] = chapter;
                foreach (var challenge in file.chapters[c].challenges)
                {
                    // Challenges that name the same group share one object, which stays under the
                    // chapter that named it first. An empty name creates nothing.
                    if (challenge.group.Length == 0 || groups.ContainsKey(challenge.group))
                        continue;
                    var group = new GameObject(challenge.group, chapter.transform);
                    groups[challenge.group] = group;
                    named.TryAdd(challenge.group, group);
                }
            }
        }

        /// <summary>
        /// No group at all is normal and silently gives the fallback; a name that matches no group
        /// gives the same fallback but with a warning, so the object is still placed.
        /// </summary>
        private Transform ParentFor(string? group, Transform fallback, string where)
        {
            if (group == null)
                return fallback;
            if (groups.TryGetValue(group, out var go))
                return go.transform;
            Warn(where, "the group '" + group + "' is no challenge's group; the object is placed with the others");
            return fallback;
        }

        /// <summary>
        /// Checks and loads a template without creating an instance; the callers instantiate the
        /// result. Null means the warning has been logged and the entry should be skipped.
        /// </summary>
        private GameObject? Spawn(string template, string where)
        {
            if (!Resources.Exists(template))
            {
                Warn(where, "unknown template '" + template + "'; left out");
                return null;
            }
            var asset = Resources.Load<GameObject>(template);
            if (asset == null)
            {
                Warn(where, "the template '" + template + "' is not an object; left out");
                return null;
            }
            return asset;
        }

        private void PlaceObjects(Transform parent)
        {
            var root = new GameObject("Objects", parent);
            objectsRoot = root.transform;
            for (int i = 0; i < file.objects.Count; i++)
            {
                var entry = file.objects[i];
                string where = "objects[" + i + "]" + (entry.name != null ? " '" + entry.name + "'" : "");
                var template = Spawn(entry.template, where);
                if (template == null)
                    continue;
                // Decided before anything is instantiated, so an entry on an unknown node leaves
                // no stray object behind.
                if (!Placement(entry.at, entry.distance, entry.position, entry.ground, entry.rotation, where, out var position, out var rotation))
                    continue;
                var go = Object.Instantiate(template, ParentFor(entry.group, root.transform, where));
                // An unnamed object takes the template's name plus its index in the file: a
                // template called Coin at index 3 gives "Coin3". Inserting entries therefore
                // shifts the generated names and identifiers.
                go.name = entry.name ?? template.name + i.ToString(CultureInfo.InvariantCulture);
                go.transform.SetPositionAndRotation(position, rotation);
                go.transform.localScale = LevelVectors.Scale(entry.scale);
                // Child placements are relative to the parent and change only what is given. An
                // unknown child is reported, but the object itself stays.
                foreach (var (childName, child) in entry.children)
                {
                    var t = go.transform.Find(childName);
                    if (t == null)
                    {
                        Warn(where, "has no child '" + childName + "' to place");
                        continue;
                    }
                    if (child.position != null)
                        t.localPosition = LevelVectors.Vector3(child.position);
                    if (child.rotation != null)
                        t.localRotation = QuaternionMath.Euler(LevelVectors.Vector3(child.rotation));
                }
                // The identifier is the position in the list. Line objects start at 1000, so the
                // two ranges stay apart as long as the object index is below 1000.
                SetIdentifier(go, i);
                if (!named.TryAdd(go.name, go))
                    Warn(where, "the name '" + go.name + "' is used twice; references find the first");
                pendingParams.Add((go, entry.@params, where));
            }
        }

        private void PlaceLines()
        {
            var root = new GameObject("Lines", objectsRoot);
            for (int i = 0; i < file.lines.Count; i++)
            {
                var line = file.lines[i];
                string where = "lines[" + i + "] '" + line.name + "'";
                var template = Spawn(line.template, where);
                if (template == null)
                    continue;
                // Checked here because LinePoint does not look at whether the node was found.
                if (!network.nodes.ContainsKey(line.at))
                {
                    Warn(where, "unknown node '" + line.at + "'; left out");
                    continue;
                }
                var parent = ParentFor(line.group, root.transform, where);
                for (int k = 0; k < line.count; k++)
                {
                    var (position, rotation) = LinePoint(network, line, k);
                    var go = Object.Instantiate(template, parent);
                    go.name = LineObjectName(line, k);
                    go.transform.SetPositionAndRotation(position, rotation);
                    SetIdentifier(go, LineIdentifier(i, k));
                    // A name already taken is kept by its first holder without a warning; the new
                    // object stays in the scene but cannot be found by name.
                    named.TryAdd(go.name, go);
                    pendingParams.Add((go, line.@params, where + " #" + k));
                }
            }
            // The root is also empty when all lines went into challenge groups, so its removal
            // does not mean that no line was placed.
            if (root.transform.childCount == 0)
                Object.DestroyImmediate(root);
        }

        /// <summary>
        /// Finds position and rotation in one of two ways. With a node name, the given numbers are
        /// an offset from a point on the path; without one, they are a place in the world. False is
        /// returned only for an unknown node, after a warning.
        /// </summary>
        private bool Placement(string? at, float distance, float[]? given, float? aboveGround, float[]? euler, string where, out Vector3 position, out Quaternion rotation)
        {
            var turn = euler != null ? QuaternionMath.Euler(LevelVectors.Vector3(euler)) : Quaternion.Identity;
            if (at != null)
            {
                if (!network.Locate(at, distance, out var point, out var forward))
                {
                    Warn(where, "unknown node '" + at + "'; left out");
                    position = default;
                    rotation = default;
                    return false;
                }
                // Only the horizontal direction counts, so objects stay upright on climbing paths.
                // A forward of (1, 0, 0) gives Atan2(1, 0), a turn of 90 degrees about the
                // vertical axis.
                var heading = QuaternionMath.Euler(0f, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 0f);
                position = point + Vector3.Transform(PathOffset(given), heading);
                // Height above ground replaces the height from path and offset rather than adding
                // to it. The terrain is sampled after the sideways offset, at the spot where the
                // object will really be.
                if (aboveGround is { } up)
                    position.Y = terrain.Sample(position.X, position.Z) + up;
                // The entry's own rotation is applied first and the path heading after it, so the
                // angles are relative to the path direction.
                rotation = heading * turn;
                return true;
            }
            // Two numbers mean x and z here, with height 0 unless a ground distance is given. On a
            // path, two numbers mean sideways and up instead.
            position = given switch
            {
                { Length: 2 } => new Vector3(given[0], 0f, given[1]),
                _ => LevelVectors.Vector3(given),
            };
            if (aboveGround is { } h)
                position.Y = terrain.Sample(position.X, position.Z) + h;
            rotation = turn;
            return true;
        }

        /// <summary>
        /// Order is right, up, forward, and missing numbers count as zero: (2, 1) is two to the
        /// right and one up. Numbers after the third are ignored.
        /// </summary>
        private static Vector3 PathOffset(float[]? offset) => offset switch
        {
            { Length: >= 3 } => new Vector3(offset[0], offset[1], offset[2]),
            { Length: 2 } => new Vector3(offset[0], offset[1], 0f),
            { Length: 1 } => new Vector3(offset[0], 0f, 0f),
            _ => Vector3.Zero,
        };

        /// <summary>
        /// Looks the member up by name through reflection, so it works for any component that has
        /// one. Objects without it, or with one that is not an int, are left unchanged without a
        /// warning.
        /// </summary>
        private static void SetIdentifier(GameObject go, int identifier)
        {
            if (LevelParams.TryFindMember(go, "objectIdentifier", out var component, out var member) && LevelParams.TypeOf(member) == typeof(int))
            {
                if (member is System.Reflection.FieldInfo field)
                    field.SetValue(component, identifier);
                else
                    ((System.Reflection.PropertyInfo)member).SetValue(component, identifier);
            }
        }

        private void ApplyParams(GameObject go, Dictionary<string, System.Text.Json.JsonElement> parameters, string where)
        {
            if (parameters.Count == 0)
                return;
            // Problems are collected rather than thrown, so one bad parameter costs neither the
            // level nor the object; each is logged with the entry it came from.
            var problems = new List<string>();
            var context = new LevelParams.Context
            {
                sceneObject = name => named.TryGetValue(name, out var found) ? found : null,
                isKnownItem = static item => Resources.Exists(LevelItems.TemplatePath(item)),
            };
            LevelParams.Apply(go, parameters, context, problems);
            foreach (var problem in problems)
                Warn(where, problem + "; not set");
        }

        /// <summary>Every object a level trigger names can be switched by it.</summary>
        private void AddSwitches()
        {
            foreach (var entry in file.objects)
            {
                // A target that is not a string or names nothing known is passed over. The
                // component check keeps two triggers with the same target from adding a second
                // switch.
                if (entry.@params.TryGetValue("targetObjectName", out var target) && target.ValueKind == System.Text.Json.JsonValueKind.String
                    && named.TryGetValue(target.GetString()!, out var go) && go.GetComponent<LevelSwitch>() == null)
                    go.AddComponent<LevelSwitch>();
            }
        }

        /// <summary>
        /// Null comes back both for no name and for an unknown one, but only the unknown name is
        /// logged, so optional starts can be left out quietly.
        /// </summary>
        private BezierPath? Node(string? name, string where)
        {
            if (name == null)
                return null;
            if (nodes.TryGetValue(name, out var node))
                return node;
            Warn(where, "unknown node '" + name + "'");
            return null;
        }

        private void ConfigureControllers(GameObject controllerObject)
        {
            var level = controllerObject.AddComponent<LevelController>();
            // The first chapter's start is used only if no debug start is given. A debug start
            // that names an unknown node gives null and a warning, not the fallback.
            level.debugStartSpline = Node(file.debugStart ?? (file.chapters.Count > 0 ? file.chapters[0].start : null), "debugStart");
            level.mainGameFinishSpline = Node(file.finishPath, "finishPath");
            level.rewardsAvailable = Rewards(file.rewardsAvailable);
            level.rewardsFinishLevel = Rewards(file.rewardsFinishLevel);
            level.randomRewardsCount = file.randomRewardsCount;
            var chapters = new LevelChapter[file.chapters.Count];
            for (int c = 0; c < chapters.Length; c++)
            {
                var entry = file.chapters[c];
                var challenges = new LevelChallenge[entry.challenges.Count];
                for (int j = 0; j < challenges.Length; j++)
                {
                    var challenge = entry.challenges[j];
                    challenges[j] = new LevelChallenge
                    {
                        challengeParent = groups.TryGetValue(challenge.group, out var g) ? g : null,
                        challengeStartSpline = Node(challenge.start, "chapters[" + c + "].challenges[" + j + "].start"),
                        rewardsAvailable = Rewards(challenge.rewards),
                        randomRewardsCount = challenge.randomRewardsCount,
                    };
                }
                chapters[c] = new LevelChapter
                {
                    mainGameStartSpline = Node(entry.start, "chapters[" + c + "].start"),
                    challengesChapterParent = groups["Chapter" + c + "Challenges"],
                    levelChallenges = challenges,
                };
            }
            level.levelChapters = chapters;

            var gameplay = controllerObject.AddComponent<GameplayController>();
            var glider = Resources.Load<GameObject>(FlightGlider.TemplatePath);
            // Both fields receive the same loaded template; no glider is instantiated at this
            // point.
            gameplay.gliderObject = glider;
            gameplay.dynamicGliderObject = glider;
            if (file.tutorial)
                controllerObject.AddComponent<TutorialHelper>();
        }

        /// <summary>
        /// Keeps the order and number of the entries; an empty list gives an empty array, not null.
        /// </summary>
        private static Reward[] Rewards(List<RewardEntry> entries)
        {
            var rewards = new Reward[entries.Count];
            for (int i = 0; i < rewards.Length; i++)
                rewards[i] = LevelItems.ToReward(entries[i]);
            return rewards;
        }
    }

    /// <summary>Name of object <paramref name="k"/> of a line: its name and a two-digit count.</summary>
    public static string LineObjectName(LineEntry line, int k) => line.name + (k + 1).ToString("00", CultureInfo.InvariantCulture);

    public static int LineIdentifier(int line, int k) => 1000 * (line + 1) + k;

    /// <summary>Where object <paramref name="k"/> of a line sits: along the path, offset sideways and up, weaving gently.</summary>
    public static (Vector3 position, Quaternion rotation) LinePoint(LevelNetwork network, LineEntry line, int k)
    {
        // Whether the node was found is not checked, so the caller has to make sure it exists.
        // Distance grows by the spacing for each object, starting at the line's own distance.
        network.Locate(line.at, line.distance + k * line.spacing, out var point, out var forward);
        var heading = QuaternionMath.Euler(0f, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 0f);
        float right = line.offset is { Length: >= 1 } o ? o[0] : 0f;
        float up = line.offset is { Length: >= 2 } u ? u[1] : 0f;
        // One full sine wave is spread over the line, so both ends sit on the plain offset. With 5
        // objects and a weave of 2, the shifts are 0, 2, 0, -2 and 0. A single object is excluded
        // because the divisor would be zero.
        if (line.weave != 0f && line.count > 1)
            right += line.weave * MathF.Sin(MathF.Tau * k / (line.count - 1));
        return (point + Vector3.Transform(new Vector3(right, up, 0f), heading), heading);
    }
}
