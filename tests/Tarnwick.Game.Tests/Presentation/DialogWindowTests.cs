/*
 * Tests the dialog window and the UIHelper functions that fill tiles with symbols, plates and
 * stars. DialogTemplate registers a minimal window under the resource name UIHelper loads, so a
 * test configures a window by chained calls, presses its buttons and looks at the messages a
 * Receiver collected. Destroyed objects are checked after a frame step, as the tests step the
 * world before they look at what is gone. The tile tests build small object trees by hand and
 * compare names, order and active flags.
 */
using System.Numerics;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Presentation;

namespace Tarnwick.Game.Tests.Presentation;

/// <summary>A bare "DialogWindow" template: the message and five buttons bound to the window's handlers.</summary>
internal static class DialogTemplate
{
    public static void Register(ContentRegistry registry) => registry.RegisterTemplate(UIHelper.DialogWindowResource, Build);

    /// <summary>
    /// The positive, negative and action buttons start hidden, so a test that finds one shown knows
    /// that the window's own methods did it.
    /// </summary>
    private static GameObject Build()
    {
        var root = new GameObject("DialogWindow");
        var window = root.AddComponent<DialogWindowController>();
        window.infoText = new GameObject("InfoText", root.transform).AddComponent<Text>();
        window.buttonClose = Button(root, window, "ButtonClose", nameof(DialogWindowController.OnCloseClick), shown: true);
        window.buttonOk = Button(root, window, "ButtonOk", nameof(DialogWindowController.OnConfirmClick), shown: true);
        window.buttonPositive = Button(root, window, "ButtonYes", nameof(DialogWindowController.OnPositiveClick), shown: false);
        window.buttonNegative = Button(root, window, "ButtonNo", nameof(DialogWindowController.OnNegativeClick), shown: false);
        window.buttonAction = Button(root, window, "ButtonAction", nameof(DialogWindowController.OnActionButtonClick), shown: false);
        return root;
    }

    /// <summary>
    /// The handler is bound by name, so renaming a handler is caught through nameof at the call.
    /// The label must stay the first child, because the action button test reads its text through
    /// GetChild(0).
    /// </summary>
    private static GameObject Button(GameObject root, DialogWindowController window, string name, string handler, bool shown)
    {
        var go = new GameObject(name, root.transform);
        go.AddComponent<Button>().onClick.AddPersistent(window, handler);
        new GameObject("Label", go.transform).AddComponent<Text>();
        go.SetActive(shown);
        return go;
    }

    /// <summary>
    /// Invokes the click event directly, with no pointer input and no look at whether the button is
    /// shown.
    /// </summary>
    public static void Press(GameObject? button) => button!.GetComponent<Button>()!.onClick.Invoke();
}

public sealed class DialogWindowTests : IDisposable
{
    private readonly GameWorld world = new(extraContent: DialogTemplate.Register);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The window calls these methods by name. Each entry records the method and its argument, so
    /// one comparison shows both what was called and with what.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> calls = new();

        public void Plain() => calls.Add("Plain()");

        public void WithText(string text) => calls.Add("WithText(" + text + ")");

        public void WithWords(string[] words) => calls.Add("WithWords(" + string.Join(",", words) + ")");
    }

    private static Receiver NewReceiver(string name = "Receiver") => new GameObject(name).AddComponent<Receiver>();

    /// <summary>
    /// One row for each kind of call: no parameter, a string and a string array. In the first row
    /// the null means that the parameter is left unset, not that null is passed.
    /// </summary>
    public static TheoryData<string, object?, string> OkMessages => new()
    {
        { "Plain", null, "Plain()" },
        { "WithText", "Tokyo", "WithText(Tokyo)" },
        { "WithWords", new[] { "Bern", "42" }, "WithWords(Bern,42)" },
    };

    [Theory]
    [MemberData(nameof(OkMessages))]
    public void Ok_delivers_its_message_with_the_parameter_only_when_one_was_set_and_closes(string message, object? param, string expected)
    {
        var receiver = NewReceiver();
        var window = UIHelper.CreateDialogWindow("Saved.").HideCloseButton().SetMessageEvent(receiver.gameObject, message);
        if (param != null)
            window.SetMessageEventParam(param);
        Assert.Equal("Saved.", window.infoText!.text);
        Assert.False(window.buttonClose!.activeSelf);

        DialogTemplate.Press(window.buttonOk);
        // The second press comes before any frame has run, while the window may still be there;
        // the message must be delivered once all the same.
        DialogTemplate.Press(window.buttonOk);
        world.Host.Step();

        Assert.Equal([expected], receiver.calls);
        // The variable still holds a reference; its conversion to bool tells whether the engine
        // object is alive.
        Assert.False(window);
    }

    /// <summary>
    /// Unlike the other buttons tested here, the action button neither closes the window nor uses
    /// up its message, so two presses in separate frames give two calls. The later Ok has no
    /// message set and adds none.
    /// </summary>
    [Fact]
    public void The_action_button_delivers_every_press_and_keeps_the_window_until_ok()
    {
        var receiver = NewReceiver();
        var window = UIHelper.CreateDialogWindow("No connection.").HideCloseButton().ShowActionButton("Help", receiver.gameObject, "Plain");
        Assert.True(window.buttonAction!.activeSelf);
        Assert.Equal("Help", window.buttonAction.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);

        DialogTemplate.Press(window.buttonAction);
        world.Host.Step();
        DialogTemplate.Press(window.buttonAction);
        world.Host.Step();
        Assert.True(window);
        Assert.Equal(["Plain()", "Plain()"], receiver.calls);

        DialogTemplate.Press(window.buttonOk);
        world.Host.Step();
        Assert.False(window);
        Assert.Equal(2, receiver.calls.Count);
    }

    [Fact]
    public void A_question_answered_no_without_a_message_closes_without_a_call()
    {
        var receiver = NewReceiver();
        // The receiver and a positive message are set on purpose: an answer of no must not fall
        // back to them.
        var window = UIHelper.CreateDialogWindow("Rate us?").HideCloseButton().HideOkButton().ShowDialogButtons()
            .SetPositiveEvent(receiver.gameObject, "Plain");
        Assert.True(window.buttonPositive!.activeSelf && window.buttonNegative!.activeSelf);
        Assert.False(window.buttonOk!.activeSelf);

        DialogTemplate.Press(window.buttonNegative);
        world.Host.Step();

        Assert.False(window);
        Assert.Empty(receiver.calls);
    }

    /// <summary>
    /// The window keeps one receiver for all its buttons but a message for each. The positive
    /// message was set with the first receiver, yet it goes to the second one, named last, with its
    /// own parameter "yes".
    /// </summary>
    [Fact]
    public void The_last_receiver_set_receives_for_every_button()
    {
        var first = NewReceiver("First");
        var second = NewReceiver("Second");
        var window = UIHelper.CreateDialogWindow("?").ShowDialogButtons()
            .SetPositiveEvent(first.gameObject, "WithText").SetMessagePositiveEventParam("yes")
            .SetNegativeEvent(second.gameObject, "Plain");

        DialogTemplate.Press(window.buttonPositive);

        Assert.Empty(first.calls);
        Assert.Equal(["WithText(yes)"], second.calls);
    }

    [Fact]
    public void A_destroyed_receiver_gets_nothing_and_the_window_still_closes()
    {
        var receiver = NewReceiver();
        var window = UIHelper.CreateDialogWindow("Bye.").SetMessageCancelEvent(receiver.gameObject, "Plain");
        Object.Destroy(receiver.gameObject);
        // The step lets the destruction take effect before the button is pressed.
        world.Host.Step();

        // Opened after the destruction, so the empty list of problems speaks for the press and the
        // closing alone.
        using var log = new LogCapture();
        DialogTemplate.Press(window.buttonClose);
        world.Host.Step();

        Assert.False(window);
        Assert.Empty(receiver.calls);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_swapped_symbol_keeps_its_place_and_name_so_the_next_swap_finds_it()
    {
        // Stands in for the resource that the second swap loads by path.
        Resources.Override("Symbols/Coin", new GameObject("Coin"));
        var container = new GameObject("Tile").transform;
        // The placeholder sits between two siblings, so a replacement appended at the end would
        // show up at index 2 and not at 1.
        new GameObject("Frame", container);
        var original = new GameObject("Symbol", container);
        new GameObject("Count", container);

        var star = UIHelper.SwapSymbol(container, "Symbol", new GameObject("Star"));
        // The old symbol is gone after a frame; counting the children sooner could still include
        // it.
        world.Host.Step();
        Assert.False(original);
        // The new object was called "Star" and takes over the name "Symbol", which is what lets
        // the second swap find it by the same name.
        Assert.Equal("Symbol", star.name);
        Assert.Same(star.transform, container.GetChild(1));
        Assert.Equal(3, container.childCount);

        var coin = UIHelper.SwapSymbol(container, "Symbol", "Symbols/Coin");
        world.Host.Step();
        Assert.False(star);
        Assert.Same(coin!.transform, container.GetChild(1));
        Assert.Equal(["Frame", "Symbol", "Count"], Enumerable.Range(0, 3).Select(i => container.GetChild(i).name));
    }

    /// <summary>
    /// The placeholder differs from the picture in anchor, position, size and pivot, so a value
    /// left over from the picture would show. The one anchor given to Place appears in both
    /// anchorMin and anchorMax.
    /// </summary>
    [Fact]
    public void A_swapped_interface_symbol_takes_the_rectangle_of_the_placeholder()
    {
        var tile = new GameObject("Tile").transform;
        var place = new GameObject("Symbol", tile).AddComponent<RectTransform>();
        place.Place(new Vector2(0.5f, 1f), new Vector2(-40f, -60f), new Vector2(90f, 80f), new Vector2(0f, 1f));
        var picture = new GameObject("gold");
        picture.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));

        var rect = UIHelper.SwapSymbol(tile, "Symbol", picture).GetComponent<RectTransform>()!;

        Assert.Equal((new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(-40f, -60f), new Vector2(90f, 80f)),
            (rect.anchorMin, rect.anchorMax, rect.pivot, rect.anchoredPosition, rect.sizeDelta));
    }

    [Fact]
    public void Stars_mark_one_more_than_the_fusion_level()
    {
        var stars = new GameObject("Stars").transform;
        for (int i = 0; i < 3; i++)
            new GameObject("Collected", new GameObject("Star" + i, stars).transform);

        // Level 0 marks one star, so a part that was never fused still shows a star.
        UIHelper.OnSetStarsUI(stars, 0);

        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(i => stars.GetChild(i).GetChild(0).gameObject.activeSelf));
    }

    // Tiles start with both plate pairs shown, every mark shown and the stars hidden, so a level that
    // changes nothing is visible as such.
    [Theory]
    [InlineData(0, 0, new[] { true, false, false }, new[] { true, false })]
    [InlineData(1, 1, new[] { true, true, false }, new[] { false, true })]
    [InlineData(2, 0, new[] { true, true, true }, new[] { true, false })]
    [InlineData(3, 2, new[] { true, true, true }, new[] { true, true })]
    public void A_part_tile_takes_its_plates_and_stars_from_the_inventory(int fusion, int evolution, bool[] marks, bool[] plates)
    {
        // Marked stars are fusion + 1, with three as the limit: fusion 1 marks two, fusion 2 and 3
        // both mark three. Evolution 0 leaves the Evolution0 plate, evolution 1 the Evolution1
        // plate, and evolution 2 matches neither, so both plates stay shown as they began.
        world.Store.GetEquipment()["W.Albatross"] = new EquipmentPart(1, fusion, evolution);
        var tile = NewTile();

        UIHelper.SetEvolutionUILook(tile, "W.Albatross");

        Assert.Equal(marks, Enumerable.Range(0, 3).Select(i => Shown(tile, "Stars/Star" + i + "/Collected")));
        // NewTile hid the stars, so the call has to show them again, marked or not.
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Shown(tile, "Stars/Star" + i)));
        foreach (var plate in new[] { "Backplate", "FrontPlate" })
            Assert.Equal(plates, new[] { Shown(tile, plate + "/Evolution0"), Shown(tile, plate + "/Evolution1") });
    }

    /// <summary>
    /// Hidden stars and a visible Evolution1 plate are the starting state of NewTile; had the part
    /// been treated as level 0, both would have changed.
    /// </summary>
    [Fact]
    public void A_part_missing_from_the_inventory_leaves_the_tile_alone()
    {
        var tile = NewTile();
        UIHelper.SetEvolutionUILook(tile, "W.NotOwned");
        Assert.False(Shown(tile, "Stars/Star0"));
        Assert.True(Shown(tile, "Backplate/Evolution1"));
    }

    /// <summary>
    /// Reads the object's own flag, so a mark counts as shown even below a hidden star. A path that
    /// does not exist ends the test with an exception.
    /// </summary>
    private static bool Shown(GameObject tile, string path) => tile.transform.Find(path)!.gameObject.activeSelf;

    private static GameObject NewTile()
    {
        var tile = new GameObject("Tile");
        foreach (var plate in new[] { "Backplate", "FrontPlate" })
        {
            var p = new GameObject(plate, tile.transform);
            new GameObject("Evolution0", p.transform);
            new GameObject("Evolution1", p.transform);
        }
        var stars = new GameObject("Stars", tile.transform);
        for (int i = 0; i < 3; i++)
            new GameObject("Collected", new GameObject("Star" + i, stars.transform).transform);
        // Hides the stars after they are built, which gives the tests a state that differs from
        // every expected result for an owned part.
        UIHelper.HideStars(tile);
        return tile;
    }
}
