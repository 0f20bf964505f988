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
        // The reward item's own picture, as every reward list shows it.
        Show(header, body, reward.item?.GetComponent<Image>());
    }

    /// <summary>A banner with a line of text and the picture of an icon template (or a picture) from the resources.</summary>
    public void OnInitText(string text, string iconPath)
    {
        var asset = iconPath.Length > 0 && Resources.Exists(iconPath) ? Resources.Load<object>(iconPath) : null;
        if (asset is Sprite sprite)
            Show(text, "", sprite, Color.White);
        else
            Show(text, "", (asset as GameObject)?.GetComponent<Image>());
    }

    private void Show(string header, string body, Image? picture) => Show(header, body, picture?.sprite, picture?.color ?? Color.White);

    private void Show(string header, string body, Sprite? sprite, Color tint)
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
            icon.sprite = sprite;
            icon.color = tint;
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
