namespace Tarnwick.Engine.Tests.Input;

using Input = Tarnwick.Engine.Input;

public class GamepadTests
{
    [Theory]
    // Inside the round dead zone, though each axis alone is near its edge.
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0f, 0f)]
    // Rescaled from the edge of the dead zone: halfway between it and full tilt reads 0.5.
    [InlineData(0.575f, 0f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    // A square stick gate lets the corner reach √2; it reads as full tilt.
    [InlineData(1f, 1f, 0.70711f, 0.70711f)]
    public void The_left_stick_has_a_round_rescaled_dead_zone(float x, float y, float expectedX, float expectedY)
    {
        using var world = new TestWorld();
        // Input is the class named by the alias above; without it the name would mean this test
        // namespace. No pad is connected until the first axis value arrives.
        Assert.False(Input.isGamepadConnected);
        world.Host.Input.SetGamepadAxis(GamepadAxis.LeftX, x);
        world.Host.Input.SetGamepadAxis(GamepadAxis.LeftY, y);
        world.Step();
        Assert.True(Input.isGamepadConnected);
        // The rows fit a dead zone of 0.15 on the stick's length: (0.1, 0.1) has length 0.141 and
        // reads zero, and (0.575 - 0.15) / 0.85 = 0.5. The corner's length 1.414 is cut to 1,
        // which leaves 0.70711 per axis.
        Assert.Equal(expectedX, Input.GetGamepadAxis(GamepadAxis.LeftX), 4);
        Assert.Equal(expectedY, Input.GetGamepadAxis(GamepadAxis.LeftY), 4);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Triggers_have_a_dead_zone_at_rest(float raw, float expected)
    {
        using var world = new TestWorld();
        world.Host.Input.SetGamepadAxis(GamepadAxis.RightTrigger, raw);
        world.Step();
        Assert.Equal(expected, Input.GetGamepadAxis(GamepadAxis.RightTrigger), 4);
    }

    [Fact]
    public void Buttons_report_their_edges_once_and_a_disconnect_lets_go_of_them()
    {
        using var world = new TestWorld();
        var input = world.Host.Input;
        input.PressGamepadButton(GamepadButton.A);
        input.PressGamepadButton(GamepadButton.Start);
        input.ReleaseGamepadButton(GamepadButton.Start);
        world.Step();
        Assert.True(Input.GetGamepadButtonDown(GamepadButton.South) && Input.GetGamepadButton(GamepadButton.South));
        // Pressed and released between two frames: held on one frame, let go on the next.
        Assert.True(Input.GetGamepadButtonDown(GamepadButton.Start) && Input.GetGamepadButton(GamepadButton.Start));
        Assert.False(Input.GetGamepadButtonUp(GamepadButton.Start));

        world.Step();
        Assert.True(Input.GetGamepadButton(GamepadButton.South));
        Assert.False(Input.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(Input.GetGamepadButtonUp(GamepadButton.Start));
        Assert.False(Input.GetGamepadButton(GamepadButton.Start) || Input.GetGamepadButtonDown(GamepadButton.Start));

        input.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        input.ConnectGamepad(false);
        world.Step();
        Assert.False(Input.isGamepadConnected);
        Assert.True(Input.GetGamepadButtonUp(GamepadButton.South));
        Assert.False(Input.GetGamepadButton(GamepadButton.South));
        Assert.Equal(0f, Input.GetGamepadAxis(GamepadAxis.LeftX));
    }
}
