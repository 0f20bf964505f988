/*
 * Flies the tutorial through Program.Main for a set number of seconds, then reads the JSON report
 * it wrote and checks the flight section. The fixed seed and the autopilot keep the flight
 * comparable between the three durations.
 */
using System.Text.Json;
using Tarnwick.Desktop;

namespace Tarnwick.Game.Tests.Desktop;

/// <summary>The executable's --report, from a headless autopilot run of the tutorial course (finish gate at about 71 s).</summary>
public class ReportTests
{
    /// <summary>
    /// The durations fall before the first checkpoint, between it and the finish gate, and well
    /// after the gate. The checkpoint count stays at 1 after finishing, so the gate is not counted
    /// as one.
    /// </summary>
    [Theory]
    [InlineData(20f, false, 0)]
    [InlineData(65f, false, 1)]
    [InlineData(110f, true, 1)]
    public void The_report_says_whether_the_course_was_finished_and_counts_checkpoints_and_coins(float seconds, bool finished, int checkpoints)
    {
        string folder = GameWorld.NewFolder();
        string report = Path.Combine(folder, "report.json");
        try
        {
            // Seconds are written with a dot whatever the culture, because the parser refuses a
            // decimal comma.
            int code = Program.Main(["--scene", "00Tutorial", "--headless", "--autopilot", "--seed", "5",
                "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", folder, "--report", report]);
            Assert.Equal(0, code);
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            var flight = json.RootElement.GetProperty("flight");
            Assert.Equal(finished, flight.GetProperty("finished").GetBoolean());
            Assert.Equal(checkpoints, flight.GetProperty("checkpoints").GetInt32());
            Assert.True(flight.GetProperty("coins").GetInt32() > 0, "the course's first coins lie in its first seconds");
            foreach (var kept in new[] { "speed", "maxSpeed", "distance", "flightTime", "health", "crashed", "position", "heading" })
                Assert.True(flight.TryGetProperty(kept, out _), "the report lost flight." + kept);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
