using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;
using Tarnwick.Presentation;

namespace Tarnwick.GameplayUI;

/// <summary>
/// The short banner over the flight that announces a distance reward, a secret, a blueprint or an
/// unlocked checkpoint. Its own animation shows it and, when played out, marks it finished; the
/// banner then removes itself. Banners take turns: one asked for while another shows waits, hidden,
/// until those before it have gone.
/// </summary>
public sealed class SecretRewardPopupController : Behaviour, ISecretRewardPopup
{
    /// <summary>Holds "Symbol", "FrontPlate", "SecretRewardName" and "Count".</summary>
    public Transform? rewardContainer;
    public Text? rewardName;
    public Text? countValue;
    public Text? header;

    /// <summary>Set by the banner's animation once it has played out.</summary>
    [NonSerialized] public bool isAnimationFinished;

    /// <summary>Order of asking: the lowest waiting ticket shows next.</summary>
    private static long lastTicket;
    [NonSerialized] private long ticket;

    /// <summary>Whether this banner waits, hidden, for another one to finish.</summary>
    public bool isWaiting => !gameObject.activeSelf;

    protected override void Awake()
    {
        ticket = ++lastTicket;
        foreach (var other in FindObjectsOfType<SecretRewardPopupController>(includeInactive: true))
        {
            if (other != this && other)
            {
                gameObject.SetActive(false);
                return;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (!gameObject.activeSelf)
            return;
        SecretRewardPopupController? next = null;
        foreach (var other in FindObjectsOfType<SecretRewardPopupController>(includeInactive: true))
        {
            if (other != this && other && !other.gameObject.wasDestroyed && (next == null || other.ticket < next.ticket))
                next = other;
        }
        next?.gameObject.SetActive(true);
    }

    /// <summary>Shows the first reward only; an empty list removes the banner at once.</summary>
    public void OnInit(Reward[] rewards, string headerText)
    {
        if (rewards.Length == 0 || rewards[0] == null)
        {
            Destroy(gameObject);
            return;
        }
        OnInit(rewards[0], headerText);
    }

    public void OnInit(Reward reward, string headerText)
    {
        Begin(headerText);
        if (reward.item != null && rewardContainer != null)
            UIHelper.SwapSymbol(rewardContainer, "Symbol", reward.item);
        var type = reward.itemType ?? ItemType.GOLD;
        SetText(rewardName, Localisation.Get(CodeNames.ItemNameKey(type, reward.item?.name ?? "")));
        SetText(countValue, reward.value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Only a line of text.</summary>
    public void OnInit(string textMessage)
    {
        Begin(textMessage);
        rewardContainer?.gameObject.SetActive(false);
    }

    /// <summary>A line of text beside an icon template's picture.</summary>
    public void OnInit(string textMessage, GameObject iconTemplate)
    {
        Begin(textMessage);
        if (rewardContainer == null)
            return;
        UIHelper.SwapSymbol(rewardContainer, "Symbol", iconTemplate);
        foreach (var part in new[] { "FrontPlate", "SecretRewardName", "Count" })
            rewardContainer.Find(part)?.gameObject.SetActive(false);
    }

    /// <summary>Event at the end of the banner's animation.</summary>
    public void OnAnimationFinished() => isAnimationFinished = true;

    protected override void Update()
    {
        if (isAnimationFinished)
            Destroy(gameObject);
    }

    private void Begin(string headerText)
    {
        isAnimationFinished = false;
        SetText(header, headerText);
    }

    private static void SetText(Text? text, string value)
    {
        if (text == null)
            return;
        text.text = value;
        SwapFonts.SwapFontsOnSpecificComponent(text.gameObject, 1f, "");
    }
}
