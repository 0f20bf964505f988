/*
 * Ties a level pickup to the save store through an id. Start builds that id from the pickup type
 * and asks the store whether it was already taken; a taken one is switched off before CreatePickup
 * is reached. OnPickup either hands a blueprint to the glider without marking it in the store, or
 * adds a secret's parts to the equipment, marks its id and saves. OnRestart asks the store again
 * with the same id, so the id must not change after Start.
 */
using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Glider;
using Tarnwick.Presentation;

namespace Tarnwick.Gameplay;

/// <summary>
/// A hidden bundle of parts, or one blueprint piece. A secret is credited and remembered at once; a
/// blueprint only goes with the flight's rewards, so an abandoned flight leaves it in place.
/// </summary>
public sealed class SecretPickupObjectController : PickupObjectController
{
    public const string RewardPopupPath = "SecretRewardPopup";
    public const string SecretHeaderKey = "Game.SecretReward";

    /// <summary>A secret's parts (code name and count), or the one blueprint item.</summary>
    public Reward[] rewards = Array.Empty<Reward>();

    protected override void Start()
    {
        switch (pickupType)
        {
            // Without a usable first reward this case does not match and id keeps the value it
            // had.
            case EPickupType.Blueprint when FirstReward is { } first:
                id = first.codeName;
                break;
            case EPickupType.Secret:
                // Two secrets with the same object name in one scene share an id, so taking one
                // hides both. Renaming the object or scene makes a saved secret count as new.
                id = SceneName + gameObject.name;
                break;
        }
        if (IsCollected())
        {
            // Never comes back, so it need not hear of restarts.
            gameObject.SetActive(false);
            return;
        }
        CreatePickup();
    }

    private Reward? FirstReward => rewards.Length > 0 && rewards[0] != null && rewards[0].item != null ? rewards[0] : null;

    /// <summary>
    /// An empty id answers false before the store is asked.
    /// </summary>
    private bool IsCollected() => id.Length > 0 && pickupType switch
    {
        EPickupType.Blueprint => Store.IsBlueprintCollected(id),
        EPickupType.Secret => Store.IsSecretPickupCollected(id),
        _ => false,
    };

    public override void OnPickup(GliderBaseController glider)
    {
        base.OnPickup(glider);
        var sound = SoundManager.instance;
        sound?.PlaySecretPickup();
        var store = Store;
        if (pickupType == EPickupType.Blueprint)
        {
            if (FirstReward is { } blueprint)
            {
                ShowPopup(blueprint, null, Localisation.Get(ItemKey(blueprint)));
                glider.OnCollectSecretReward(blueprint);
                store.AddScore(XMLGameConfigReader.GetScore(XMLGameConfigReader.SCORE_FOR_BLUEPRINT));
            }
        }
        else if (pickupType == EPickupType.Secret)
        {
            var collected = new List<Reward>(rewards.Length);
            foreach (var reward in rewards)
            {
                // Unusable entries reach neither the equipment nor the popup; the secret is still
                // marked and scored without them.
                if (reward?.item == null)
                    continue;
                store.AddPartToEquipment(reward.codeName, reward.value);
                collected.Add(reward);
            }
            // Marked after the parts are added and before the save, so one save holds both and a
            // later load cannot grant the parts twice.
            store.SetSecretPickupCollected(id);
            store.SaveGameData(false);
            ShowPopup(null, collected.ToArray(), Localisation.Get(SecretHeaderKey).ToUpperInvariant());
            store.AddScore(XMLGameConfigReader.GetScore(XMLGameConfigReader.SCORE_FOR_SECRET));
            glider.OnCollectSecretReward(collected);
        }
        sound?.PlayShowReward();
    }

    /// <summary>The item's type name, a point and its code name ("BLUEPRINT.G.Falcon").</summary>
    public static string ItemKey(Reward reward) => (reward.itemType ?? ItemType.BLUEPRINT).ToString() + "." + reward.codeName;

    /// <summary>
    /// Callers fill either reward or list, and a non-null reward picks the single-item form. A
    /// missing popup resource only skips the display; the crediting in OnPickup does not depend on
    /// it.
    /// </summary>
    private static void ShowPopup(Reward? reward, Reward[]? list, string header)
    {
        if (!Resources.Exists(RewardPopupPath))
            return;
        var template = Resources.Load<GameObject>(RewardPopupPath);
        if (template == null)
            return;
        var popup = Instantiate(template).GetComponent<ISecretRewardPopup>();
        if (popup == null)
            return;
        if (reward != null)
            popup.OnInit(reward, header);
        else
            popup.OnInit(list ?? Array.Empty<Reward>(), header);
    }

    public override void OnRestart()
    {
        base.OnRestart();
        if (IsCollected())
            gameObject.SetActive(false);
    }
}
