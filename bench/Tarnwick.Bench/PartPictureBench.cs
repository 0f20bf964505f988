/*
 * Measures what drawing part and cockpit pictures costs on a running host. Both entry points hand
 * their host to Measure, which loads the templates, times one picture through the resource path,
 * then times repeated direct renders and finally plain frames. The order matters: the
 * first-picture figure is only meaningful while nothing has been rendered before it.
 */
using System.Diagnostics;
using Tarnwick.Content.Gliders;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;

namespace Tarnwick.Bench;

/// <summary>
/// The tile pictures of every part and cockpit: the first one (first use of the studio), then each
/// picture drawn again over several rounds, against a bare engine frame of the same host.
/// Headless (software rasteriser) or in a 1280×720 window under xvfb-run.
/// </summary>
internal static class PartPictureBench
{
    private const int Rounds = 5;
    private const int BareFrames = 600;

    public static void RunHeadless()
    {
        using var world = new BenchWorld("part-pictures", content: GliderTemplates.Register);
        Measure(world.Host, "headless");
    }

    public static void RunWindowed()
        => BenchWorld.InWindow("part pictures window", "part-pictures-window", GliderTemplates.Register, null, host => Measure(host, "window"), hidden: true);

    private static void Measure(GameHost host, string label)
    {
        Console.WriteLine("== part pictures (" + label + ", " + PartPictures.Size + "x" + PartPictures.Size + ")");
        host.RunFrame(1f / 60f);
        var models = new List<(string code, GameObject template)>();
        foreach (var code in GliderTemplates.PartCodeNames)
            models.Add((code, Resources.Load<GameObject>(CodeNames.TemplatePath(code))!));
        foreach (var code in GliderTemplates.CockpitCodeNames)
            models.Add((code, Resources.Load<GameObject>(CodeNames.MenuTemplatePath(code))!));

        // The templates were loaded above, so this time leaves their loading out. It needs at
        // least one model in the list.
        var first = Stopwatch.StartNew();
        Resources.Load<Sprite>(PartPictures.ResourcePath(models[0].code));
        double firstMs = first.Elapsed.TotalMilliseconds;

        var each = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            foreach (var (code, template) in models)
            {
                var watch = Stopwatch.StartNew();
                // Render is called directly instead of loading the sprite by path, so each round
                // times a drawing.
                var picture = PartPictures.Render(template, code);
                // The time is read before the picture is destroyed, so clean-up is not counted,
                // and destroying it at once keeps pictures from piling up over the rounds.
                each.Add(watch.Elapsed.TotalMilliseconds);
                Object.DestroyImmediate(picture);
            }
        }
        // The median, p90 and maximum below are read by position and need this order; with 50
        // samples they are indexes 25, 45 and 49.
        each.Sort();

        var bare = Stopwatch.StartNew();
        for (int i = 0; i < BareFrames; i++)
            host.RunFrame(1f / 60f);
        // This is a mean over all the frames, whereas the picture figure it is compared with is a
        // median.
        double bareMs = bare.Elapsed.TotalMilliseconds / BareFrames;

        double median = each[each.Count / 2];
        Console.WriteLine($"pictures              {models.Count} ({Rounds} rounds)");
        Console.WriteLine($"first picture         {firstMs:0.0} ms (studio made, code warmed)");
        Console.WriteLine($"ms per picture        {median:0.00} median, {each[each.Count * 9 / 10]:0.00} p90, {each[^1]:0.00} max");
        Console.WriteLine($"all pictures          {median * models.Count:0} ms at the median");
        Console.WriteLine($"bare frame            {bareMs:0.000} ms; a picture costs {median / bareMs:0.0} bare frames");
    }
}
