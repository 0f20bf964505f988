/*
 * Builds the reward chest window as a registered template and drives its opening with one
 * animation clip. Build lays out the objects under a canvas, wires the buttons to
 * GachaCanvasController by method name and hands that controller the objects it needs. Controller
 * then makes the clip, whose tracks find those objects by their path below the root, such as
 * "Chest/Lid", so a name or parent changed in Build must be changed there too. ChestAt and
 * RewardsY are shared by both, which keeps the built layout and the animated end pose in step.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.UI;
using Tarnwick.Menu;
using Tarnwick.Presentation;
using static Tarnwick.Content.Interface.UIKit;
using Animator = Tarnwick.Engine.Animation.Animator;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Interface;

/// <summary>
/// The reward chest window "UI/GachaWindow": the chest drops in, shakes, throws its lid open in a
/// burst of sparkles, and the rewards rise out in up to five places under turning rays.
/// </summary>
public static class GachaWindow
{
    public const string Template = "UI/GachaWindow";

    /// <summary>
    /// The chest's resting place, measured from the middle of the screen. The rays, glow, burst and
    /// the clip's drop and rise are offsets from it, so moving it moves the whole scene; the drop,
    /// for one, starts at -232 + 900 = 668.
    /// </summary>
    private static readonly Vector2 ChestAt = new(0f, -232f);
        private const float RewardsY = 150f;

    /// <summary>The places, by name: one in the middle, a pair beside it, a pair outside those.</summary>
    private static readonly (string name, float x)[] Slots =
    [
        ("Reward4", -620f), ("Reward2", -310f), ("Reward1", 0f), ("Reward3", 310f), ("Reward5", 620f),
    ];

    public static void Register(ContentRegistry registry) => registry.RegisterTemplate(Template, Build);

    private static GameObject Build()
    {
        // Over the summary, the options and the banners; dialogs still open above it.
        var root = Canvas("GachaWindow", 60, navigation: true);
        var window = root.AddComponent<GachaCanvasController>();
        // Loaded while the window is being built, so the tile template must be available from
        // Resources by then.
        window.rewardTemplate = Resources.Load<GameObject>(RewardTiles.Tile);
        var r = root.transform;

        var backdrop = Image(r, "Backdrop", Navy.WithAlpha(0.96f));
        backdrop.rectTransform.Stretch();
        // The whole backdrop is one button. It comes first, so it lies behind everything else, and
        // the pictures above it switch off raycastTarget to let clicks reach it.
        var skip = backdrop.gameObject.AddComponent<Button>();
        skip.targetGraphic = backdrop;
        // Neutral colours and scales keep the full screen from flashing or shrinking when it is
        // pointed at or pressed.
        skip.highlightedColor = skip.pressedColor = Color.White;
        skip.pressedScale = skip.highlightedScale = 1f;
        skip.onClick.AddPersistent(window, nameof(GachaCanvasController.OnBackdropClicked));

        Sparkles(r, "BackParticles", 26, UIParticleField.Mode.Drift, 10f, 26f, Paper.WithAlpha(0.55f));

        // Two levels, because the clip scales the box while it fades the picture inside.
        var rays = Element(r, "StarBox");
        rays.Rect().Place(new Vector2(0.5f, 0.5f), ChestAt + new Vector2(0f, 160f), new Vector2(1100f, 1100f));
        var raysImage = Image(rays.transform, "Rays", Yellow.WithAlpha(0.32f), ChestArt.Rays);
        raysImage.raycastTarget = false;
        raysImage.rectTransform.Stretch();
        window.starBoxContainer = rays.transform;

        var glow = Image(r, "Glow", Yellow.WithAlpha(0f), "UI/Shapes/Glow");
        glow.raycastTarget = false;
        glow.rectTransform.Place(new Vector2(0.5f, 0.5f), ChestAt + new Vector2(0f, 120f), new Vector2(760f, 560f));

        var title = Label(r, "Title", "Gacha.Title", 76, Yellow, TextAnchor.MiddleCenter, heading: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(1400f, 110f));

        // An empty parent for body and lid: the drop, shake and squash act on both, and the lid's
        // own tracks add to them.
        var chest = Element(r, "Chest");
        chest.Rect().Place(new Vector2(0.5f, 0.5f), ChestAt, new Vector2(320f, 224f));
        var body = Image(chest.transform, "Body", Color.White, ChestArt.Body);
        body.raycastTarget = false;
        body.rectTransform.Stretch();
        var lid = Image(chest.transform, "Lid", Color.White, ChestArt.Lid);
        lid.raycastTarget = false;
        // Pivot on the hinge at the back edge, so the lid swings up off the chest.
        lid.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(320f, 150f), new Vector2(0.5f, 0f));

        var burst = Sparkles(r, "ChestParticles", 30, UIParticleField.Mode.Burst, 18f, 44f, Yellow);
        // Sparkles has stretched the holder over the window, so this must come after it to shrink
        // the burst to a point at the chest's mouth.
        burst.Rect().Place(new Vector2(0.5f, 0.5f), ChestAt + new Vector2(0f, 90f), new Vector2(10f, 10f));
        burst.SetActive(false);

        var rewards = Element(r, "Rewards");
        rewards.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, RewardsY), new Vector2(1600f, 340f));
        // The clip fades the rewards through this group's alpha, which covers every tile placed
        // below it.
        rewards.AddComponent<CanvasGroup>().alpha = 0f;
        // Empty places 270 wide and 310 apart, leaving gaps of 40. The outer ones end at 620 + 135
        // = 755, within the row's half width of 800.
        foreach (var (name, x) in Slots)
        {
            var slot = Element(rewards.transform, name);
            slot.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(270f, 330f));
        }

        // No prompt: the chest opens by itself; a click only hurries it.
        var ok = Button(r, "OkButton", "Button.Ok", new Vector2(340f, 100f), ButtonStyle.Primary, "UI/Icons/Check");
        ok.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(340f, 100f), new Vector2(0.5f, 0f));
        ok.onClick.AddPersistent(window, nameof(GachaCanvasController.OnOkClick));
        // Hidden until the clip switches it on at 2.5 seconds, when the rewards have settled.
        ok.gameObject.SetActive(false);
        window.okButton = ok.gameObject;
        root.GetComponent<Canvas>()!.firstSelected = ok;
        root.GetComponent<Canvas>()!.defaultButton = ok;
        root.AddComponent<BackAction>().onBack.AddPersistent(window, nameof(GachaCanvasController.OnBack));

        root.AddComponent<Animator>().controller = Controller();
        return root;
    }

    /// <summary>
    /// Makes a stretched holder filled with count sparkles, every third one white. Sizes come from
    /// (i * 7) % count: with 30 sparkles from 18 to 44, i = 1 gives 18 + 26 * 7 / 29, about 24.3.
    /// The sizes are all different only if count is no multiple of 7; a count of 28 would give just
    /// four. Math.Max keeps a count of 1 from dividing by zero.
    /// </summary>
    private static GameObject Sparkles(Transform parent, string name, int count, UIParticleField.Mode mode, float minSize, float maxSize, Color colour)
    {
        var field = Element(parent, name);
        field.Rect().Stretch();
        // Sizes spread evenly so the look does not hang on a random seed.
        var particles = ChestArt.SparkleField(field, count, i =>
            (i % 3 == 0 ? Color.White.WithAlpha(colour.a) : colour, minSize + (maxSize - minSize) * ((i * 7) % count) / Math.Max(1, count - 1), ChestArt.Sparkle));
        particles.mode = mode;
        // Only drifting sparkles get speeds and an area here; a burst keeps the component's own
        // values.
        if (mode == UIParticleField.Mode.Drift)
        {
            particles.minSpeed = 26f;
            particles.maxSpeed = 70f;
            particles.area = new Vector2(1920f, 1080f);
        }
        return field;
    }

    /// <summary>
    /// Times are seconds from the start and the stages follow on: drop to 0.68, shake to 1.3, lid
    /// to 1.7, rewards from 1.5 to 2.4, button at 2.5. OnAnimationReady fires at 1.5, just as the
    /// rewards begin to fade in. Moving one stage means moving the keys of all tracks that belong
    /// to it.
    /// </summary>
    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("Chest");
        var open = new AnimationClip(GachaCanvasController.OpenState, WrapMode.Once)
            // Drop in with a bounce, then shake harder and harder until the lid gives.
            .AddFloatTrack("Chest", UIAnimatedProperties.AnchoredY, (0f, ChestAt.Y + 900f), (0.45f, ChestAt.Y), (0.55f, ChestAt.Y + 36f), (0.68f, ChestAt.Y))
            .AddRotationTrack("Chest", (0.7f, Z(0f)), (0.8f, Z(-4f)), (0.9f, Z(4f)), (1.0f, Z(-6f)), (1.1f, Z(6f)), (1.2f, Z(-8f)), (1.3f, Z(0f)))
            .AddScaleTrack("Chest", (0f, new Vector3(0.8f, 0.8f, 1f)), (0.45f, new Vector3(1.1f, 0.9f, 1f)), (0.6f, Vector3.One),
                (1.25f, new Vector3(1.05f, 0.95f, 1f)), (1.4f, new Vector3(0.96f, 1.06f, 1f)), (1.6f, Vector3.One))
            .AddRotationTrack("Chest/Lid", (1.3f, Z(0f)), (1.45f, Z(28f)), (1.7f, Z(22f)))
            .AddFloatTrack("Chest/Lid", UIAnimatedProperties.AnchoredY, (1.3f, -18f), (1.45f, 40f), (1.7f, 24f))
            .AddFloatTrack("Chest/Lid", UIAnimatedProperties.AnchoredX, (1.3f, 0f), (1.45f, -70f), (1.7f, -60f))
            .AddActiveTrack("ChestParticles", (0f, false), (1.32f, true))
            .AddFloatTrack("Glow", UIAnimatedProperties.ColorA, (1.3f, 0f), (1.45f, 0.95f), (2.2f, 0.55f))
            .AddScaleTrack("StarBox", (0f, new Vector3(0.2f, 0.2f, 1f)), (1.3f, new Vector3(0.2f, 0.2f, 1f)), (1.8f, Vector3.One))
            .AddFloatTrack("StarBox/Rays", UIAnimatedProperties.ColorA, (0f, 0f), (1.3f, 0f), (1.8f, 0.32f))
            // The rewards rise out of the chest and settle in their places.
            .AddFloatTrack("Rewards", UIAnimatedProperties.GroupAlpha, (1.5f, 0f), (1.9f, 1f))
            .AddFloatTrack("Rewards", UIAnimatedProperties.AnchoredY, (1.5f, ChestAt.Y + 60f), (2.1f, RewardsY + 30f), (2.4f, RewardsY))
            .AddScaleTrack("Rewards", (1.5f, new Vector3(0.3f, 0.3f, 1f)), (2.1f, new Vector3(1.08f, 1.08f, 1f)), (2.4f, Vector3.One))
            .AddFloatTrack("Title", UIAnimatedProperties.ColorA, (0f, 0f), (1.6f, 0f), (2.2f, 1f))
            .AddScaleTrack("Title", (1.6f, new Vector3(0.6f, 0.6f, 1f)), (2.0f, new Vector3(1.1f, 1.1f, 1f)), (2.3f, Vector3.One))
            .AddActiveTrack("OkButton", (0f, false), (2.5f, true))
            .AddScaleTrack("OkButton", (2.5f, new Vector3(0.5f, 0.5f, 1f)), (2.75f, new Vector3(1.08f, 1.08f, 1f)), (2.9f, Vector3.One))
            .AddEvent(1.5f, nameof(GachaCanvasController.OnAnimationReady));
        // A clip played once holds its last pose: the chest stays open with the rewards out.
        controller.AddState(GachaCanvasController.OpenState, open);
        return controller;
    }

    /// <summary>
    /// Turns degrees into a rotation in the plane of the screen; Z(28f) is about 0.49 radians.
    /// </summary>
    private static Quaternion Z(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}
