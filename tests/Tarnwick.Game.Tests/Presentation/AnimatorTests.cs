/*
 * Plays the interface animators frame by frame in a headless game world and compares the values
 * they show with expected sequences and resting points. Make prepares an animator on an inactive
 * object and then activates it, Record steps the world and samples after each frame, and a
 * Listener collects completion messages sent to it by method name. Time moves only when a test
 * steps the world, so the expected values follow from frame counts. The last test checks font
 * swapping by language and needs no frames.
 */
using System.Numerics;
using Tarnwick.Content.Interface;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Presentation;

namespace Tarnwick.Game.Tests.Presentation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// The interface fonts are registered as extra content because the font test loads them by
    /// name.
    /// </summary>
    private readonly GameWorld world = new(extraContent: InterfaceFonts.Register);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The animators are given these methods as strings, so the signatures matter: the scale notice
    /// carries its sender, the fade notice carries nothing.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<GameObject> scaled = new();
        public int faded;

        public void OnScaled(GameObject sender) => scaled.Add(sender);

        public void OnFaded() => faded++;
    }

    /// <summary>Set up while inactive, as a scene would, so the animator prepares with the values given.</summary>
    private static T Make<T>(Action<T> setUp) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var component = go.AddComponent<T>();
        setUp(component);
        go.SetActive(true);
        return component;
    }

    /// <summary>
    /// Steps first and samples afterwards, so entry i is the value after i + 1 frames.
    /// </summary>
    private List<T> Record<T>(float seconds, Func<T> sample)
    {
        var values = new List<T>();
        // Rounded because a float quotient such as 11.9999 would lose a frame in a plain cast.
        int frames = (int)MathF.Round(seconds / world.Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            world.Host.Step();
            values.Add(sample());
        }
        return values;
    }

    private static UIScaleAnimator Scale(bool isReverse, bool isLoop) => Make<UIScaleAnimator>(a =>
    {
        a.valueFrom = new Vector3(0.5f);
        a.valueTo = new Vector3(2f);
        a.timeInSeconds = 0.5f;
        a.isReverse = isReverse;
        a.isLoop = isLoop;
    });

    /// <summary>
    /// With isReverse the scale runs 0.5 to 2 and back, rests at 0.5 and sends one notice per pass,
    /// two in all. With isLoop alone it ends at the object's own scale of 1 after a single notice,
    /// so here the flag does not mean endless repetition.
    /// </summary>
    [Theory]
    // isReverse, isLoop, where it rests (the object's own scale is 1), completion notices
    [InlineData(true, false, 0.5f, 2)]
    [InlineData(false, true, 1f, 1)]
    public void A_scale_animation_plays_its_passes_once_and_comes_to_rest(bool isReverse, bool isLoop, float rest, int notices)
    {
        var listener = new GameObject("Listener").AddComponent<Listener>();
        var scale = Scale(isReverse, isLoop);
        scale.SetCompleteEvent(listener.gameObject, nameof(Listener.OnScaled));

        scale.StartAnimation();
        var xs = Record(3f, () => scale.transform.localScale.X);

        Assert.Equal(2f, xs.Max(), 1e-4f);
        // Three seconds give 180 samples at 60 frames a second; the last 90 start at 1.5 s, well
        // after two passes of 0.5 s, and must equal the resting value exactly.
        Assert.All(xs.Skip(xs.Count / 2), x => Assert.Equal(rest, x));
        Assert.Equal(new Vector3(rest), scale.transform.localScale);
        Assert.Equal(Enumerable.Repeat(scale.gameObject, notices), listener.scaled);
    }

    [Fact]
    public void Reversing_needs_a_finished_first_pass_and_works_once_per_start()
    {
        var scale = Make<UIScaleAnimator>(a =>
        {
            a.valueFrom = Vector3.One;
            a.valueTo = new Vector3(2f);
            a.timeInSeconds = 0.5f;
            a.isReverse = false;
        });
        float X() => scale.transform.localScale.X;

        // Twice: the second start comes after a finished pass whose reverse was never used.
        for (int i = 0; i < 2; i++)
        {
            scale.StartAnimation();
            // Ten frames are about 0.17 s of a 0.5 s pass, so the reverse request arrives too
            // early and must be ignored: the scale still reaches 2.
            world.Host.Step(10);
            scale.StartReverseAnimation();
            Assert.Equal(2f, Record(1f, X)[^1]);
        }

        // The pass has finished now, so the reverse runs and ends at 1.
        scale.StartReverseAnimation();
        Assert.Equal(1f, Record(1f, X)[^1]);

        // The one reverse of this start is used up; a further request must not move the scale in
        // any frame.
        scale.StartReverseAnimation();
        Assert.All(Record(0.5f, X), x => Assert.Equal(1f, x));

        // A new start makes a reverse possible again.
        scale.StartAnimation();
        Assert.Equal(2f, Record(1f, X)[^1]);
        scale.StartReverseAnimation();
        Assert.Equal(1f, Record(1f, X)[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a paused game: only real time passes
    public void A_delayed_fade_holds_its_prepared_alpha_for_the_delay(bool paused)
    {
        var listener = new GameObject("Listener").AddComponent<Listener>();
        var fade = Make<UIAlphaAnimator>(a =>
        {
            a.valueFrom = 0f;
            a.valueTo = 1f;
            a.timeInSeconds = 0.5f;
            a.delay = 1f;
            a.isReverse = false;
            a.useUnscaledTime = paused;
        });
        fade.SetMessageComplete(listener.gameObject, nameof(Listener.OnFaded));
        var group = fade.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.alpha);
        // A foreign value, so the next check can tell that StartAnimation itself puts the prepared
        // alpha back.
        group.alpha = 0.7f;
        if (paused)
            Time.timeScale = 0f;
        // With timeScale at 0 scaled time stands still, so the paused case can finish only through
        // useUnscaledTime.
        fade.StartAnimation();
        Assert.Equal(0f, group.alpha);
        // 0.95 s is 57 frames, just short of the delay of 1 s. The further 0.65 s lead to 1.6 s,
        // past the 1.5 s that delay and fade take together.
        Assert.All(Record(0.95f, () => group.alpha), a => Assert.Equal(0f, a));
        world.Host.AdvanceSeconds(0.65f);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1, listener.faded);
    }

    [Fact]
    public void Typing_shows_a_character_every_24_milliseconds_and_breaks_the_line_at_underscores()
    {
        var go = new GameObject("Caption");
        go.AddComponent<Text>().text = "AB_CD";
        var writer = go.AddComponent<TextWriteAnimator>();
        var text = go.GetComponent<Text>()!;
        // Adding the animator has already emptied the text, before any start.
        Assert.Equal("", text.text);

        writer.StartAnimation();
        // Frames of 1/60 s: the time of a frame counts from the next one on.
        var shown = Record(12 / 60f, () => text.text);

        // After frame n the writer has counted (n - 1) / 60 s and shows one character per full 24
        // ms. Frame 3 has 33 ms, so "A"; frame 4 has 50 ms, so "AB"; frame 6 has 83 ms and the
        // underscore becomes a line break; frame 9 has 133 ms, past the 120 ms that five
        // characters need.
        Assert.Equal(["", "", "A", "AB", "AB", "AB\n", "AB\nC", "AB\nC", "AB\nCD", "AB\nCD", "AB\nCD", "AB\nCD"], shown);
    }

    /// <summary>
    /// Column is cell % 2 and row is cell / 2, and the texture's origin is at the bottom, so y = 1
    /// - (row + 1) / 3. Cell 3 is column 1, row 1, which gives (0.5, 1/3). The sixth place on the
    /// sheet is not played.
    /// </summary>
    [Theory]
    // cell, offset of the cell on a sheet of 2 columns and 3 rows
    [InlineData(0, 0f, 2f / 3f)]
    [InlineData(3, 0.5f, 1f / 3f)]
    [InlineData(4, 0f, 0f)]
    public void A_five_cell_sheet_plays_row_by_row_from_the_top(int cell, float x, float y)
    {
        var go = new GameObject("Sparkle");
        var image = go.AddComponent<Image>();
        var sheet = go.AddComponent<SpriteAnimation>();
        sheet.colCount = 2;
        sheet.rowCount = 3;
        sheet.totalCells = 5;
        sheet.fps = 10f;

        // Well inside the cell's tenth of a second, so no frame boundary decides it.
        Assert.True(world.Host.StepUntil(() =>
        {
            // The phase counts cells, from 0 up to 5. A frame moves it by 10/60, about 0.17, so
            // the accepted window, half a cell wide, cannot be stepped over.
            float phase = Time.time * 10f % 5f;
            return phase >= cell + 0.25f && phase <= cell + 0.75f;
        }));

        var material = Assert.IsType<Tarnwick.Engine.Rendering.Material>(image.material);
        Assert.Equal(new Vector2(0.5f, 1f / 3f), material.GetTextureScale("_MainTex"));
        var offset = material.GetTextureOffset("_MainTex");
        Assert.Equal(x, offset.X, 1e-5f);
        Assert.Equal(y, offset.Y, 1e-5f);
    }

    [Theory]
    [InlineData("ru", "Highliner2")]
    [InlineData("ja", "CJKFont")]
    [InlineData("en", null)]
    public void Fonts_are_swapped_below_the_roots_only_for_languages_that_need_other_glyphs(string language, string? font)
    {
        static Text TextOn(string name, Transform? parent) => new GameObject(name, parent).AddComponent<Text>();
        var root = TextOn("Canvas", null);
        var child = TextOn("Title", root.transform);
        var hidden = TextOn("Hint", child.transform);
        // An inactive text must be swapped too, or it would appear later in the wrong font.
        hidden.gameObject.SetActive(false);
        var single = TextOn("Popup", null);

        SwapFonts.SwapFontsOnAllTextComponents(language);
        SwapFonts.SwapFontsOnSpecificComponent(single.gameObject, 0.9f, language);

        var expected = font == null ? null : Resources.Load<Font>(font);
        // The sweep over all components leaves the root's own text alone, while the call for a
        // single object changes that very object.
        Assert.Null(root.font);
        Assert.Same(expected, child.font);
        Assert.Same(expected, hidden.font);
        Assert.Same(expected, single.font);
        // 36 * 0.9 = 32.4, which becomes 32. For English neither font nor size changes, although
        // the same factor was passed.
        Assert.Equal(font == null ? 36 : 32, single.fontSize);
        Assert.Equal(36, child.fontSize);
    }
}
