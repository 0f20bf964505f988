/*
 * Drives the level list with simulated key taps and mouse clicks and checks that the game ends
 * only once the question is answered with yes. Each test opens the menu, then alternates input
 * with Quits, which itself moves the world on by two frames. The helpers share one world, disposed
 * after the test.
 */
using System.Numerics;
using Tarnwick.Content.Interface;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;
using Tarnwick.Presentation;

namespace Tarnwick.Game.Tests.Content;

/// <summary>Leaving the game from the level list: Escape and the Quit button ask first.</summary>
public class LevelMenuQuitTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    private void OpenMenu()
    {
        SaveStartup.Run();
        SceneManager.LoadScene(LevelMenu.Name);
        world.Host.Step(3);
        Assert.NotNull(Object.FindObjectOfType<LevelMenuController>());
    }

    /// <summary>
    /// Searched for again at each use, so null means no dialog exists at that moment; the tests
    /// keep a local copy to reach its buttons.
    /// </summary>
    private static DialogWindowController? Dialog => Object.FindObjectOfType<DialogWindowController>();

    /// <summary>Runs two frames the way the executable does and says whether the game ended.</summary>
    private bool Quits() => world.Host.Run(new RunLimits { MaxFrames = Time.frameCount + 2 }).ExitReason == "quit";

    /// <summary>
    /// The pointer rests on the button for a frame before the press, and three frames follow so
    /// that the dialog has opened or closed by the time the caller looks.
    /// </summary>
    private void Click(GameObject button)
    {
        var input = world.Host.Input;
        input.MoveMouse(button.GetComponent<RectTransform>()!.screenRect.center);
        world.Host.Step();
        input.ClickMouse();
        world.Host.Step(3);
    }

    private void Escape()
    {
        world.Host.Input.Tap(KeyCode.Escape);
        world.Host.Step(2);
    }

    [Fact]
    public void Escape_asks_whether_to_quit_and_escape_again_cancels()
    {
        OpenMenu();
        Escape();
        var dialog = Dialog;
        Assert.NotNull(dialog);
        Assert.Equal("Quit the game?", dialog.infoText!.text);
        Assert.True(dialog.buttonPositive!.activeSelf && dialog.buttonNegative!.activeSelf);
        Assert.False(dialog.buttonOk!.activeSelf || dialog.buttonClose!.activeSelf);
        Assert.False(Quits());

        Escape();
        Assert.Null(Dialog);
        Assert.False(Quits());
        Assert.NotNull(Object.FindObjectOfType<LevelMenuController>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_quit_button_asks_and_only_yes_ends_the_game(bool yes)
    {
        OpenMenu();
        Click(GameObject.Find("QuitButton")!);
        var dialog = Dialog;
        Assert.NotNull(dialog);
        Assert.False(Quits());

        Click(yes ? dialog.buttonPositive! : dialog.buttonNegative!);
        Assert.Null(Dialog);
        // Click has already stepped three frames, so the request to quit must last until the run
        // inside Quits reports it.
        Assert.Equal(yes, Quits());
    }
}
