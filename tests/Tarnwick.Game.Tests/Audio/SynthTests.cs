/*
 * Tests the rendered sound library and the cache that stores its samples on disk. A class fixture
 * renders the library once and keeps a copy of each clip's samples keyed by recipe; the tests then
 * check slot order, levels, loop seams and repeatability against that shared data, which they must
 * leave unchanged. The cache tests work in folders of their own and delete them afterwards.
 */
using Tarnwick.Content.Audio;
using Tarnwick.Synth;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Audio;

/// <summary>
/// The whole sound library made once for the class, the way the game makes it: rendered on the
/// thread pool, then adopted by the clips on the main thread.
/// </summary>
public sealed class RenderedLibrary
{
    public RenderedLibrary()
    {
        // Disposed when the constructor ends, so whatever the tests need from the world has to be
        // taken out before then.
        using var world = new GameWorld();
        Library = SoundLibrary.Create(Path.Combine(world.Folder, "audio-cache"));
        if (!Library.AllRendered.Wait(TimeSpan.FromMinutes(5)))
            throw new TimeoutException("The sound library did not finish rendering.");
        // Has to follow the wait: the clips take over their finished samples in this step, and the
        // copies below read them from the clips.
        world.Host.Step();
        foreach (var (clips, recipes) in Lists(Library))
        {
            // Stops at the shorter side so that a list of the wrong length fails in the slot test,
            // with names to compare, rather than here, where it would take down the whole class.
            for (int i = 0; i < Math.Min(clips.Length, recipes.Count); i++)
            {
                Clips[recipes[i]] = clips[i];
                Samples[recipes[i]] = clips[i].data.ToArray();
            }
        }
    }

    public SoundLibrary Library { get; }
    public Dictionary<SoundRecipe, AudioClip> Clips { get; } = new();
    /// <summary>
    /// Filled only from the lists below. A recipe missing from them escapes the level test, and if
    /// it loops, the seam test throws on the lookup.
    /// </summary>
    public Dictionary<SoundRecipe, short[]> Samples { get; } = new();

    /// <summary>Each list the sound manager is given, beside the recipes it should hold in slot order.</summary>
    public static (AudioClip[] Clips, IReadOnlyList<SoundRecipe> Recipes)[] Lists(SoundLibrary l) =>
    [
        ([l.introClip], [SoundSet.Intro]),
        ([l.levelFinishedClip], [SoundSet.LevelFinished]),
        (l.menuAmbient, SoundSet.MenuAmbient),
        (l.gameAmbient, SoundSet.GameAmbient),
        (l.hudAudioClips, SoundSet.Hud),
        (l.effectClips, SoundSet.Effects),
        (l.windClips, SoundSet.Wind),
        (l.coinClips, SoundSet.Coins),
        (l.healthClips, SoundSet.Health),
        (l.boostLoopClips, SoundSet.BoostLoops),
    ];
}

public sealed class SynthTests : IClassFixture<RenderedLibrary>
{
    private readonly RenderedLibrary rendered;

    public SynthTests(RenderedLibrary rendered) => this.rendered = rendered;

    /// <summary>
    /// The first boost loop must be pure silence: the level test demands a peak of exactly 0 from
    /// it and skips the loudness limits.
    /// </summary>
    private static bool IsSilentByDesign(SoundRecipe recipe) => recipe == SoundSet.BoostLoops[0];

    [Fact]
    public void Every_list_has_the_slots_the_sound_manager_indexes()
    {
        var l = rendered.Library;
        // Equal bounds mark lists that need an exact number of slots; the others may vary, and
        // gameAmbient has only a lower bound.
        var sizes = new (string List, int Count, int Min, int Max)[]
        {
            ("hudAudioClips", l.hudAudioClips.Length, 14, 14),
            ("effectClips", l.effectClips.Length, 11, 11),
            ("windClips", l.windClips.Length, 3, 3),
            ("gameAmbient", l.gameAmbient.Length, 7, int.MaxValue),
            ("boostLoopClips", l.boostLoopClips.Length, 7, 7),
            ("menuAmbient", l.menuAmbient.Length, 2, 3),
            ("coinClips", l.coinClips.Length, 3, 4),
            ("healthClips", l.healthClips.Length, 2, 3),
        };
        foreach (var (list, count, min, max) in sizes)
            Assert.True(count >= min && count <= max, $"{list} holds {count} clips, expected {min} to {max}");

        foreach (var (clips, recipes) in RenderedLibrary.Lists(l))
        {
            // Comparing names in sequence checks both length and slot order, so the Zip below
            // cannot drop an unmatched clip unnoticed.
            Assert.Equal(recipes.Select(r => r.Name), clips.Select(c => c.name));
            Assert.All(clips, c => Assert.True(c.isReady, c.name + " should be ready once its render finished"));
            Assert.All(clips.Zip(recipes), p => Assert.Equal(p.Second.Channels, p.First.channels));
        }
        var names = SoundSet.All.Select(r => r.Name).ToList();
        // Cache paths are built from the recipe name, so two recipes sharing a name would share
        // one cache entry.
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Every_clip_is_audible_centred_and_below_full_scale()
    {
        foreach (var (recipe, pcm) in rendered.Samples)
        {
            Assert.True(pcm.Length > 0 && pcm.Length % recipe.Channels == 0, recipe.Name + " has no whole frames");
            int peak = 0;
            double sum = 0, squares = 0;
            foreach (short s in pcm)
            {
                // Widened to int first, because Math.Abs on the short −32768 throws an
                // OverflowException.
                peak = Math.Max(peak, Math.Abs((int)s));
                sum += s;
                squares += (double)s * s;
            }
            if (IsSilentByDesign(recipe))
            {
                Assert.Equal(0, peak);
                continue;
            }
            // Measured against 32768 as full scale: −0.5 dB allows peaks up to about 30,935, and
            // the −1 dB for music about 29,204.
            double peakDb = 20 * Math.Log10(peak / 32768.0);
            // The factor is 10 because the mean square is already a power; −40 dB corresponds to
            // an RMS of about 328 sample units.
            double rmsDb = 10 * Math.Log10(squares / pcm.Length / (32768.0 * 32768.0));
            double dc = sum / pcm.Length / 32768.0;
            Assert.True(peakDb <= (recipe.IsMusic ? -1.0 : -0.5), $"{recipe.Name} peaks at {peakDb:0.00} dBFS");
            Assert.True(rmsDb > -40, $"{recipe.Name} is nearly silent ({rmsDb:0.0} dBFS RMS)");
            Assert.True(Math.Abs(dc) < 0.002, $"{recipe.Name} has a DC offset of {dc:0.0000}");
        }
    }

    [Fact]
    public void Looping_clips_join_without_a_click()
    {
        foreach (var recipe in SoundSet.All.Where(r => r.Loops))
        {
            var pcm = rendered.Samples[recipe];
            int channels = recipe.Channels;
            int frames = pcm.Length / channels;
            for (int c = 0; c < channels; c++)
            {
                // Reads the clip as an endless loop. C#'s remainder keeps the sign, hence the
                // added length: with 1000 frames, frame −48 becomes 952.
                int At(int frame) => pcm[((frame % frames + frames) % frames) * channels + c];
                int seam = Math.Abs(At(0) - At(frames - 1));
                // Typical steps of the music around the seam, not counting the seam itself.
                var steps = new List<int>();
                // Covers 4095 steps across the loop point; f = −1 is the step from the last frame
                // to the first, which is the seam being judged.
                for (int f = -2048; f < 2047; f++)
                {
                    if (f != -1)
                        steps.Add(Math.Abs(At(f + 1) - At(f)));
                }
                steps.Sort();
                // The 99th percentile: of 4094 sorted steps this takes index 4053, so the 40
                // largest, such as sharp attacks, cannot loosen the limit.
                int typical = steps[(int)(steps.Count * 0.99)];
                // The extra 1 lets a silent or very quiet loop pass when its typical step is 0.
                Assert.True(seam <= 2 * typical + 1, $"{recipe.Name} channel {c}: seam jump {seam} against typical steps of {typical}");
            }
        }
    }

    /// <summary>
    /// Equality is sample for sample, with no tolerance. The cache repair test depends on this too,
    /// since it compares a fresh rendering with the fixture's samples.
    /// </summary>
    [Fact]
    public void Synthesis_repeats_exactly_on_any_thread()
    {
        // The library rendered these on pool threads; render them again here and compare.
        foreach (var recipe in new[] { SoundSet.LevelFinished, SoundSet.Effects[5], SoundSet.Wind[1], SoundSet.BoostLoops[4], SoundSet.Hud[13] })
            Assert.True(recipe.Synthesise().AsSpan().SequenceEqual(rendered.Samples[recipe]), recipe.Name + " came out differently the second time");
    }

    [Theory]
    [InlineData("flipped sample")]
    [InlineData("truncated")]
    [InlineData("older synthesiser")]
    [InlineData("not a cache file")]
    [InlineData("empty")]
    public void A_damaged_cache_entry_is_rendered_again_and_repaired(string damage)
    {
        var recipe = SoundSet.Hud[3];
        var expected = rendered.Samples[recipe];
        string folder = GameWorld.NewFolder();
        try
        {
            // Puts a valid entry on disk for the damage to be applied to.
            PcmCache.LoadOrRender(folder, recipe);
            string path = PcmCache.PathFor(folder, recipe.Name);
            var bytes = File.ReadAllBytes(path);
            bytes = damage switch
            {
                "flipped sample" => Flip(bytes, bytes.Length - 101),
                "truncated" => bytes[..(bytes.Length / 2)],
                "older synthesiser" => Flip(bytes, 8),
                "not a cache file" => "RIFF and nothing else"u8.ToArray(),
                _ => Array.Empty<byte>(),
            };
            File.WriteAllBytes(path, bytes);
            // Each kind of damage, the empty file included, must make TryRead return false rather
            // than throw.
            Assert.False(PcmCache.TryRead(path, recipe.Channels, out _), "the damage should be noticed");

            Assert.True(PcmCache.LoadOrRender(folder, recipe).AsSpan().SequenceEqual(expected));
            // Reads the file directly, because LoadOrRender would return the right samples even if
            // it had not rewritten the entry.
            Assert.True(PcmCache.TryRead(path, recipe.Channels, out var repaired), "the entry should have been written again");
            Assert.True(repaired.AsSpan().SequenceEqual(expected));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_valid_cache_entry_is_used_instead_of_rendering()
    {
        var recipe = SoundSet.Coins[0];
        string folder = GameWorld.NewFolder();
        try
        {
            // Four samples that stand apart from a real rendering, so getting them back shows that
            // the entry was read and not replaced.
            var marker = new short[] { 1, 2, 3, 4 };
            PcmCache.Write(folder, recipe.Name, recipe.Channels, marker);
            Assert.Equal(marker, PcmCache.LoadOrRender(folder, recipe));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static byte[] Flip(byte[] bytes, int index)
    {
        // XOR with a nonzero value changes the byte whatever it held. The array is altered in
        // place and returned so the call fits in the switch.
        bytes[index] ^= 0x5A;
        return bytes;
    }
}
