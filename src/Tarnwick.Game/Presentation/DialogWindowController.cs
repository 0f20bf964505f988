using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Presentation;

/// <summary>
/// One open message window: information, a yes/no question or an error with a helping action.
/// Each button names a handler on one receiver object, delivered by message when pressed. The
/// template shows close and OK and hides yes, no and the action button; callers only hide the
/// first two and show the others. Every setter returns the window so calls chain.
/// </summary>
public sealed class DialogWindowController : Behaviour
{
    /// <summary>Windows open in the scene: while any is, the scene behind it takes no input of its own.</summary>
    public static int openCount { get; private set; }

    static DialogWindowController() => StaticState.Register(() => openCount = 0);

    protected override void Awake() => openCount++;

    protected override void OnDestroy() => openCount = Math.Max(0, openCount - 1);

    public Text? infoText;
    public GameObject? buttonClose;
    public GameObject? buttonOk;
    /// <summary>Its first child is its label.</summary>
    public GameObject? buttonPositive;
    /// <summary>Its first child is its label.</summary>
    public GameObject? buttonNegative;
    /// <summary>Its first child holds the caller's label.</summary>
    public GameObject? buttonAction;

    /// <summary>Receives the messages of every button of this window.</summary>
    public GameObject? messageReciever;
    public string? message;
    public object? messageParam;
    public string? messageCancel;
    public object? messageCancelParam;
    public string? messagePositive;
    public object? messagePositiveParam;
    public string? messageNegative;
    public object? messageNegativeParam;
    public string? messageActionButton;
    /// <summary>No setter: the action button's message always goes without one.</summary>
    public object? messageActionButtonParam;

    // One answer per window: a second press in the frame it closes must not deliver again.
    [NonSerialized] private bool answered;

    public DialogWindowController SetText(string text)
    {
        if (infoText != null)
        {
            infoText.text = text ?? "";
            SwapFonts.SwapFontsOnSpecificComponent(infoText.gameObject, 1, "");
        }
        return this;
    }

    public DialogWindowController SetFontSize(int size)
    {
        if (infoText != null)
            infoText.fontSize = size;
        return this;
    }

    public DialogWindowController HideCloseButton() => Show(buttonClose, false);

    public DialogWindowController ShowCloseButton() => Show(buttonClose, true);

    public DialogWindowController HideOkButton() => Show(buttonOk, false);

    public DialogWindowController ShowOkButton() => Show(buttonOk, true);

    public DialogWindowController ShowDialogButtons()
    {
        Show(buttonPositive, true);
        return Show(buttonNegative, true);
    }

    public DialogWindowController HideDialogButtons()
    {
        Show(buttonPositive, false);
        return Show(buttonNegative, false);
    }

    /// <summary>An extra button that runs <paramref name="messageToSend"/> and leaves the window open.</summary>
    public DialogWindowController ShowActionButton(string label, GameObject receiver, string messageToSend)
    {
        Show(buttonAction, true);
        var text = Label(buttonAction);
        if (text != null)
        {
            text.text = label ?? "";
            SwapFonts.SwapFontsOnSpecificComponent(text.gameObject, 1, "");
        }
        messageReciever = receiver;
        messageActionButton = messageToSend;
        return this;
    }

    public DialogWindowController SetMessageEvent(GameObject receiver, string messageToSend)
    {
        messageReciever = receiver;
        message = messageToSend;
        return this;
    }

    public DialogWindowController SetMessageCancelEvent(GameObject receiver, string messageToSend)
    {
        messageReciever = receiver;
        messageCancel = messageToSend;
        return this;
    }

    public DialogWindowController SetPositiveEvent(GameObject receiver, string messageToSend)
    {
        messageReciever = receiver;
        messagePositive = messageToSend;
        ApplyLabelFont(buttonPositive);
        return this;
    }

    public DialogWindowController SetNegativeEvent(GameObject receiver, string messageToSend)
    {
        messageReciever = receiver;
        messageNegative = messageToSend;
        ApplyLabelFont(buttonNegative);
        return this;
    }

    public DialogWindowController SetMessageEventParam(object? value)
    {
        messageParam = value;
        return this;
    }

    public DialogWindowController SetMessageCancelEventParam(object? value)
    {
        messageCancelParam = value;
        return this;
    }

    public DialogWindowController SetMessagePositiveEventParam(object? value)
    {
        messagePositiveParam = value;
        return this;
    }

    public DialogWindowController SetMessageNegativeEventParam(object? value)
    {
        messageNegativeParam = value;
        return this;
    }

    // ---- bound to the template's buttons ----

    public void OnConfirmClick() => Answer(message, messageParam, close: true);

    public void OnCloseClick() => Answer(messageCancel, messageCancelParam, close: true);

    public void OnPositiveClick() => Answer(messagePositive, messagePositiveParam, close: true);

    public void OnNegativeClick() => Answer(messageNegative, messageNegativeParam, close: true);

    public void OnActionButtonClick() => Answer(messageActionButton, messageActionButtonParam, close: false);

    private void Answer(string? messageToSend, object? param, bool close)
    {
        if (answered)
            return;
        SoundManager.instance?.PlayClick0();
        if (close)
            answered = true;
        var receiver = messageReciever;
        if (receiver && !string.IsNullOrEmpty(messageToSend))
        {
            if (param != null)
                receiver!.SendMessage(messageToSend, param);
            else
                receiver!.SendMessage(messageToSend);
        }
        if (close)
            Destroy(gameObject);
    }

    private DialogWindowController Show(GameObject? button, bool visible)
    {
        if (button != null)
            button.SetActive(visible);
        return this;
    }

    private static Text? Label(GameObject? button)
    {
        if (button == null || button.transform.childCount == 0)
            return null;
        return button.transform.GetChild(0).gameObject.GetComponentInChildren<Text>(includeInactive: true);
    }

    private static void ApplyLabelFont(GameObject? button)
    {
        var text = Label(button);
        if (text != null)
            SwapFonts.SwapFontsOnSpecificComponent(text.gameObject, 1, "");
    }
}
