using System.Collections;
using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;

namespace Tarnwick.GameplayUI;

/// <summary>
/// A short banner over the flight announcing a reward, a secret or a new checkpoint: it fades in,
/// stays a moment and fades out by itself, in real time so a pause does not strand it.
/// </summary>
public sealed class RewardPopupController : Behaviour, ISecretRewardPopup
{
    public Text? headerText;
    public Text? bodyText;
    public Image? icon;
    public CanvasGroup? group;
    public float fadeTime = 0.25f;
    public float showTime = 2.2f;

    public void OnInit(Reward[] rewards, string header)
    {
        if (rewards.Length > 0 && rewards[0] != null)
            OnInit(rewards[0], header);
        else
            OnInitText(header, "");
    }

    public void OnInit(Reward reward, string header)
    {
        string body = reward.itemType switch
        {
            ItemType.PART => Localisation.Get("PART." + reward.codeName),
            ItemType.COCKPIT => Localisation.Get("COCKPIT." + reward.codeName),
            { } type => "+" + reward.value + " " + Localisation.Get("CURRENCY." + type),
            null => "",
        };
        Show(header, body, IconFor(reward.itemType));
    }

    /// <summary>A banner with a line of text and an icon template's picture.</summary>
    public void OnInitText(string text, string iconPath) => Show(text, "", iconPath);

    private static string IconFor(ItemType? type) => type switch
    {
        ItemType.GOLD => "UI/Icons/Gold",
        ItemType.SCRAP => "UI/Icons/Scrap",
        ItemType.ENERGY or ItemType.ENERGY_MAX => "UI/Icons/Energy",
        ItemType.BLUEPRINT => "UI/Icons/Blueprint",
        ItemType.COCKPIT => "UI/Icons/Cockpit",
        ItemType.GLIDER => "UI/Icons/Glider",
        _ => "UI/Icons/Part",
    };

    private void Show(string header, string body, string iconPath)
    {
        if (headerText != null)
            headerText.text = header;
        if (bodyText != null)
        {
            bodyText.text = body;
            bodyText.gameObject.SetActive(body.Length > 0);
        }
        if (icon != null)
        {
            // A picture, or an icon template whose image carries it.
            var asset = iconPath.Length > 0 && Resources.Exists(iconPath) ? Resources.Load<object>(iconPath) : null;
            var sprite = asset as Sprite ?? (asset as GameObject)?.GetComponent<Image>()?.sprite;
            icon.sprite = sprite;
            icon.gameObject.SetActive(sprite != null);
        }
        StopAllCoroutines();
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        float t = 0f;
        float total = fadeTime * 2f + showTime;
        while (t < total)
        {
            if (group != null)
                group.alpha = t < fadeTime ? t / fadeTime : t > total - fadeTime ? (total - t) / fadeTime : 1f;
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        Destroy(gameObject);
    }
}
