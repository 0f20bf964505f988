using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.GameplayUI;
using Tarnwick.Menu;
using static Tarnwick.Content.Interface.UIKit;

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

    public static GameObject BuildDialog()
    {
        // Above every scene's own interface.
        var root = Canvas("DialogWindow", 100, navigation: true);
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
        close.onClick.AddPersistent(window, nameof(DialogWindowController.OnCloseClick));
        window.buttonClose = close.gameObject;

        var ok = Button(c, "ButtonOk", "Button.Ok", new Vector2(300f, 96f), ButtonStyle.Primary, "UI/Icons/Check");
        ok.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(300f, 96f), new Vector2(0.5f, 0.5f));
        ok.onClick.AddPersistent(window, nameof(DialogWindowController.OnConfirmClick));
        window.buttonOk = ok.gameObject;

        var yes = Button(c, "ButtonPositive", "Button.Yes", new Vector2(300f, 96f), ButtonStyle.Primary);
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
        action.rectTransform.Place(new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(300f, 80f), new Vector2(0f, 0f));
        action.onClick.AddPersistent(window, nameof(DialogWindowController.OnActionButtonClick));
        action.gameObject.SetActive(false);
        window.buttonAction = action.gameObject;

        // Escape answers the way the window allows: close if shown, else no, else OK.
        var escape = root.AddComponent<DialogEscape>();
        escape.window = window;
        root.AddComponent<BackAction>().onBack.AddPersistent(escape, nameof(DialogEscape.OnEscape));
        root.GetComponent<Canvas>()!.firstSelected = ok;
        return root;
    }

    public static GameObject BuildRewardPopup()
    {
        var root = Canvas("SecretRewardPopup", 40, navigation: false);
        var group = root.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.alpha = 0f;
        var popup = root.AddComponent<RewardPopupController>();
        popup.group = group;
        var banner = Image(root.transform, "Banner", Navy.WithAlpha(0.9f), "UI/Shapes/Pill", sliced: true);
        banner.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(760f, 120f));
        var glow = Image(banner.transform, "Glow", Yellow.WithAlpha(0.5f), "UI/Shapes/Glow");
        glow.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(200f, 200f));
        var icon = Image(banner.transform, "Icon", PlainWhite, "UI/Icons/Gold");
        icon.preserveAspect = true;
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(90f, 90f));
        popup.icon = icon;
        popup.headerText = Literal(banner.transform, "Header", "", 40, Yellow, TextAnchor.MiddleLeft, heading: true);
        popup.headerText.rectTransform.Stretch(new Vector4(140f, 56f, 30f, 10f));
        popup.bodyText = Literal(banner.transform, "Body", "", 32, Paper, TextAnchor.MiddleLeft);
        popup.bodyText.rectTransform.Stretch(new Vector4(140f, 10f, 30f, 62f));
        return root;
    }

    private static readonly Color PlainWhite = Color.White;
}

/// <summary>Escape on a dialog presses the button that backs out: close if shown, else no, else OK.</summary>
public sealed class DialogEscape : Behaviour
{
    public DialogWindowController? window;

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
