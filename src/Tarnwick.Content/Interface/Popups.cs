/*
 * Builds the dialog window and the reward banner as object trees in code and registers both, with
 * a small checkpoint icon, as templates. Register passes the builders on without running them
 * itself. Each builder adds its controller component, fills the controller's public fields with
 * the texts and buttons it makes, and binds clicks or the clip's end event to controller methods
 * by name. DialogEscape reads the same button fields when Escape is pressed, so the answer follows
 * whichever buttons are showing at that moment.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.UI;
using Tarnwick.GameplayUI;
using Tarnwick.Presentation;
using static Tarnwick.Content.Interface.UIKit;
using Animator = Tarnwick.Engine.Animation.Animator;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Interface;

/// <summary>The dialog window ("DialogWindow"), the reward banner ("SecretRewardPopup") and the checkpoint icon.</summary>
public static class Popups
{
    public const string DialogTemplate = "DialogWindow";
    public const string RewardPopupTemplate = "SecretRewardPopup";

    public static void Register(ContentRegistry registry)
    {
        registry.RegisterTemplate(DialogTemplate, BuildDialog);
        registry.RegisterTemplate(RewardPopupTemplate, BuildRewardPopup);
        registry.RegisterTemplate("UI/CheckpointIcon", () =>
        {
            var go = new GameObject("CheckpointIcon");
            go.AddComponent<RectTransform>().sizeDelta = new Vector2(96f, 96f);
            go.AddComponent<Image>().sprite = Sprite("UI/Icons/Checkpoint");
            return go;
        });
    }

    /// <summary>
    /// Leaves close and OK showing and builds yes, no and action inactive, so a new copy starts as
    /// an information window. To ask a question, the buttons have to be switched through the
    /// controller's fields.
    /// </summary>
    public static GameObject BuildDialog()
    {
        // Above every scene's own interface.
        var root = Canvas("DialogWindow", 100, navigation: true);
        // Added before the card, so the card lies over it.
        Dim(root.transform, 0.55f);
        var window = root.AddComponent<DialogWindowController>();
        var card = Card(root.transform, "Card", new Vector2(980f, 560f), Vector2.Zero, 0.97f);
        var c = card.transform;
        var badge = Image(c, "Badge", Teal, "UI/Shapes/Circle");
        badge.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(110f, 110f), new Vector2(0.5f, 0.5f));
        var mark = Literal(badge.transform, "Mark", "!", 64, Navy, TextAnchor.MiddleCenter, heading: true);
        mark.shadowColor = Color.Clear;
        mark.rectTransform.Stretch();

        var info = Literal(c, "InfoText", "", BodySize + 4, Paper, TextAnchor.MiddleCenter);
        info.rectTransform.Stretch(new Vector4(70f, 170f, 70f, 80f));
        info.bestFit = true;
        info.minFontSize = 20;
        window.infoText = info;

        var close = Button(c, "ButtonClose", "", new Vector2(84f, 84f), ButtonStyle.Round, "UI/Icons/Close");
        close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(84f, 84f), new Vector2(1f, 1f));
        // Bound by method name; nameof makes the compiler catch a rename that would otherwise
        // leave the button bound to a missing method.
        close.onClick.AddPersistent(window, nameof(DialogWindowController.OnCloseClick));
        window.buttonClose = close.gameObject;

        var ok = Button(c, "ButtonOk", "Button.Ok", new Vector2(300f, 96f), ButtonStyle.Primary, "UI/Icons/Check");
        ok.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(300f, 96f), new Vector2(0.5f, 0.5f));
        ok.onClick.AddPersistent(window, nameof(DialogWindowController.OnConfirmClick));
        window.buttonOk = ok.gameObject;

        var yes = Button(c, "ButtonPositive", "Button.Yes", new Vector2(300f, 96f), ButtonStyle.Primary);
        // Yes spans -320 to -20 from the card's middle and no spans 20 to 320, which leaves a gap
        // of 40. OK spans -150 to 150 at the same height, so it would overlap both if shown with
        // them.
        yes.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-170f, 90f), new Vector2(300f, 96f), new Vector2(0.5f, 0.5f));
        yes.onClick.AddPersistent(window, nameof(DialogWindowController.OnPositiveClick));
        yes.gameObject.SetActive(false);
        window.buttonPositive = yes.gameObject;

        var no = Button(c, "ButtonNegative", "Button.No", new Vector2(300f, 96f), ButtonStyle.Secondary);
        no.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(170f, 90f), new Vector2(300f, 96f), new Vector2(0.5f, 0.5f));
        no.onClick.AddPersistent(window, nameof(DialogWindowController.OnNegativeClick));
        no.gameObject.SetActive(false);
        window.buttonNegative = no.gameObject;

        var action = Button(c, "ButtonAction", "Button.Support", new Vector2(300f, 80f), ButtonStyle.Secondary);
        // Pinned to the lower left corner, it reaches from 40 to 340 across the 980 wide card and
        // ends where OK begins, at 490 - 150 = 340.
        action.rectTransform.Place(new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(300f, 80f), new Vector2(0f, 0f));
        action.onClick.AddPersistent(window, nameof(DialogWindowController.OnActionButtonClick));
        action.gameObject.SetActive(false);
        window.buttonAction = action.gameObject;

        // Escape answers the way the window allows: close if shown, else no, else OK.
        var escape = root.AddComponent<DialogEscape>();
        escape.window = window;
        root.AddComponent<BackAction>().onBack.AddPersistent(escape, nameof(DialogEscape.OnEscape));
        root.GetComponent<Canvas>()!.firstSelected = ok;
        // Enter confirms an information window; a question has no OK, so it needs a chosen answer.
        root.GetComponent<Canvas>()!.defaultButton = ok;
        return root;
    }

    /// <summary>
    /// The banner starts transparent and its clip raises the opacity within 0.25 s, holds it until
    /// 2.45 s and has it back at 0 at 2.7 s, when the clip's event calls OnAnimationFinished. The
    /// event time has to move with the last opacity key, or the controller hears of the end too
    /// early or too late.
    /// </summary>
    public static GameObject BuildRewardPopup()
    {
        // Order 40 keeps the banner under the dialog's 100.
        var root = Canvas("SecretRewardPopup", 40, navigation: false);
        var group = root.AddComponent<CanvasGroup>();
        // Pointer input passes through the banner to whatever lies beneath it.
        group.blocksRaycasts = false;
        group.alpha = 0f;
        var popup = root.AddComponent<SecretRewardPopupController>();
        var banner = Image(root.transform, "Banner", Navy.WithAlpha(0.92f), "UI/Shapes/Pill", sliced: true);
        banner.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(820f, 150f));

        var container = Element(banner.transform, "RewardContainer");
        container.Rect().Stretch();
        popup.rewardContainer = container.transform;
        var glow = Image(container.transform, "Glow", Yellow.WithAlpha(0.45f), "UI/Shapes/Glow");
        glow.raycastTarget = false;
        glow.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(85f, 0f), new Vector2(220f, 220f));
        // Gets no picture here. It sits between the glow and the ring in child order, so a picture
        // put inside it is drawn over the glow and framed by the ring.
        var symbol = Element(container.transform, "Symbol");
        symbol.Rect().Place(new Vector2(0f, 0.5f), new Vector2(85f, 0f), new Vector2(104f, 104f));
        var ring = Image(container.transform, "FrontPlate", Yellow.WithAlpha(0.85f), "UI/Shapes/Ring");
        ring.raycastTarget = false;
        ring.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(85f, 0f), new Vector2(128f, 128f));
        popup.rewardName = Literal(container.transform, "SecretRewardName", "", 34, Paper, TextAnchor.MiddleLeft);
        // The left inset of 196 clears the ring, which ends at 85 + 64 = 149, and the glow, which
        // ends at 195. The right inset of 170 clears the count pill, which reaches 36 + 120 = 156
        // from the right edge.
        popup.rewardName.rectTransform.Stretch(new Vector4(196f, 16f, 170f, 74f));
        var count = Image(container.transform, "Count", Yellow, "UI/Shapes/Pill", sliced: true);
        count.raycastTarget = false;
        count.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(120f, 64f), new Vector2(1f, 0.5f));
        popup.countValue = Literal(count.transform, "CountText", "", 38, Navy, TextAnchor.MiddleCenter, heading: true);
        popup.countValue.shadowColor = Color.Clear;
        popup.countValue.rectTransform.Stretch(new Vector4(8f, 2f, 8f, 2f));

        popup.header = Literal(banner.transform, "Header", "", 42, Yellow, TextAnchor.MiddleLeft, heading: true);
        popup.header.rectTransform.Stretch(new Vector4(196f, 72f, 170f, 14f));

        // In, a moment to read, out; in real time so a pause does not strand it.
        var show = new AnimationClip("Show", WrapMode.Once)
            .AddFloatTrack("", UIAnimatedProperties.GroupAlpha, (0f, 0f), (0.25f, 1f), (2.45f, 1f), (2.7f, 0f))
            .AddScaleTrack("Banner", (0f, new Vector3(0.85f, 0.85f, 1f)), (0.25f, new Vector3(1.04f, 1.04f, 1f)), (0.4f, Vector3.One))
            .AddEvent(2.7f, nameof(SecretRewardPopupController.OnAnimationFinished));
        var controller = new AnimatorController("SecretRewardPopup");
        controller.AddState("Show", show);
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        return root;
    }

}

/// <summary>Escape on a dialog presses the button that backs out: close if shown, else no, else OK.</summary>
public sealed class DialogEscape : Behaviour
{
    public DialogWindowController? window;

    /// <summary>
    /// Picks by what is showing, not by what exists, since the builder creates all the buttons and
    /// hides some. With close hidden and yes and no showing, Escape answers no. With only yes or
    /// action showing it does nothing.
    /// </summary>
    public void OnEscape()
    {
        var w = window;
        if (w == null)
            return;
        if (w.buttonClose != null && w.buttonClose.activeSelf)
            w.OnCloseClick();
        else if (w.buttonNegative != null && w.buttonNegative.activeSelf)
            w.OnNegativeClick();
        else if (w.buttonOk != null && w.buttonOk.activeSelf)
            w.OnConfirmClick();
    }
}
