namespace Tarnwick.Engine.Tests.Rendering;

public class WindowFitTests
{
    private static string Sizes(IEnumerable<Resolution> sizes) => string.Join(" ", sizes);

    // Monitor, the first window, the three sizes offered, and where the first window is centred.
    [Theory]
    [InlineData(1024, 768, "896x504", "640x360 800x450 896x504", 64, 132)]
    [InlineData(1280, 720, "1152x648", "960x540 1024x576 1152x648", 64, 36)]
    [InlineData(1280, 800, "1152x648", "960x540 1024x576 1152x648", 64, 76)]
    [InlineData(1280, 1024, "1152x648", "960x540 1024x576 1152x648", 64, 188)]
    [InlineData(1366, 768, "1152x648", "960x540 1024x576 1152x648", 107, 60)]
    [InlineData(1920, 1080, "1600x900", "1152x648 1280x720 1600x900", 160, 90)]
    [InlineData(2560, 1080, "1600x900", "1152x648 1280x720 1600x900", 480, 90)]
    [InlineData(2560, 1440, "1920x1080", "1280x720 1600x900 1920x1080", 320, 180)]
    [InlineData(3840, 2160, "3200x1800", "1920x1080 2560x1440 3200x1800", 320, 180)]
    [InlineData(800, 600, "640x360", "640x360", 80, 120)]
    // Too small for any listed size: the largest 16:9 window in the work area, offered alone.
    [InlineData(640, 480, "576x324", "576x324", 32, 78)]
    // Raylib could not tell the monitor.
    [InlineData(0, 0, "1280x720", "1024x576 1152x648 1280x720", 0, 0)]
    public void The_first_window_and_the_sizes_offered_fit_the_monitor(int width, int height, string first, string offered, int x, int y)
    {
        var monitor = new Resolution(width, height);
        var window = WindowFit.FirstWindow(monitor);

        Assert.Equal(first, window.ToString());
        var choices = WindowFit.Offered(monitor, 3);
        Assert.Equal(offered, Sizes(choices));
        if (width == 0)
            return;
        foreach (var size in choices.Append(window))
            Assert.True(size.width <= width * 0.9f && size.height <= height * 0.9f, size + " does not leave room for the task bar and title on " + monitor);
        Assert.Equal((x, y), WindowFit.Centred(0, 0, monitor, window));
    }

    [Fact]
    public void Every_size_that_fits_is_offered_smallest_first()
    {
        Assert.Equal("640x360 800x450 896x504 960x540 1024x576 1152x648 1280x720 1600x900", Sizes(WindowFit.Offered(new Resolution(1920, 1080))));
    }

    [Theory]
    [InlineData(1920, 1080, 1024, 768, "896x504")]
    [InlineData(1600, 900, 1280, 720, "1152x648")]
    [InlineData(1920, 1080, 1920, 1080, "1600x900")]
    [InlineData(1280, 720, 1920, 1080, "1280x720")]
    [InlineData(1600, 900, 2560, 1080, "1600x900")]
    public void A_size_asked_for_is_kept_when_it_fits_and_otherwise_gives_way_to_the_first_window(int width, int height, int monitorWidth, int monitorHeight, string expected)
    {
        Assert.Equal(expected, WindowFit.Fit(new Resolution(width, height), new Resolution(monitorWidth, monitorHeight)).ToString());
    }

    [Theory]
    [InlineData(1280, 720, 1024, 768, "1024x576")]
    [InlineData(1280, 720, 1280, 720, "1280x720")]
    [InlineData(1000, 1000, 1920, 800, "800x800")]
    [InlineData(640, 360, 3840, 2160, "640x360")]
    public void Scaling_to_fit_keeps_the_shape_and_never_enlarges(int width, int height, int boundsWidth, int boundsHeight, string expected)
    {
        Assert.Equal(expected, WindowFit.ScaledToFit(new Resolution(width, height), new Resolution(boundsWidth, boundsHeight)).ToString());
    }

    [Theory]
    // A second monitor to the right of the first.
    [InlineData(1920, 0, 1280, 1024, 1152, 648, 1984, 188)]
    // A monitor above and to the left of the primary one.
    [InlineData(-1024, -768, 1024, 768, 800, 450, -912, -609)]
    // Larger than the monitor: its top-left corner stays on the monitor rather than above or left of it.
    [InlineData(0, 0, 1024, 768, 1280, 720, 0, 24)]
    public void A_window_is_centred_on_its_own_monitor(int monitorX, int monitorY, int monitorWidth, int monitorHeight, int width, int height, int x, int y)
    {
        Assert.Equal((x, y), WindowFit.Centred(monitorX, monitorY, new Resolution(monitorWidth, monitorHeight), new Resolution(width, height)));
    }
}
