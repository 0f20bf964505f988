using System.Numerics;
using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Glider;
using Tarnwick.Presentation;
using Animator = Tarnwick.Engine.Animation.Animator;

namespace Tarnwick.Menu;

/// <summary>
/// The reward chest: a full-screen window in which a chest opens and shows up to five rewards,
/// granted at once when asked. Deliveries, the level summary and the field features share it.
/// </summary>
public sealed class GachaCanvasController : Behaviour
{
    public const string OpenState = "ChestOpen";
    /// <summary>Where a tap during the opening jumps to: the chest is open and the rewards are out.</summary>
    public const float OpenedTime = 3f;
    public const float StarBoxDegreesPerSecond = -16f;

    /// <summary>The slots merged rewards go to, by their number: one sits in the middle, pairs flank it.</summary>
    private static readonly string[][] SlotsByCount =
    [
        [],
        ["Reward1"],
        ["Reward2", "Reward3"],
        ["Reward1", "Reward2", "Reward3"],
        ["Reward2", "Reward3", "Reward4", "Reward5"],
        ["Reward1", "Reward2", "Reward3", "Reward4", "Reward5"],
    ];

    public GameObject? rewardTemplate;
    public Transform? starBoxContainer;
    /// <summary>Shown by the opening once the rewards are out.</summary>
    public GameObject? okButton;

    [NonSerialized] public bool isAnimationReady;
    [NonSerialized] public GameObject? messageReciever;
    [NonSerialized] public string? message;
    [NonSerialized] public object? messageParam;

    [NonSerialized] private TouchInput? touchInput;
    [NonSerialized] private bool closed;
    [NonSerialized] private readonly List<GameObject> shownTiles = new();

    /// <summary>The tiles shown, in slot order of the table above.</summary>
    public IReadOnlyList<GameObject> tiles => shownTiles;

    protected override void Start()
    {
        touchInput = Camera.main != null ? Camera.main.GetComponent<TouchInput>() : null;
        if (touchInput != null)
            touchInput.OnTapEndEvent += OnTapEnd;
    }

    protected override void OnDestroy() => StopListening();

    protected override void Update()
    {
        if (starBoxContainer != null)
            starBoxContainer.Rotate(new Vector3(0f, 0f, StarBoxDegreesPerSecond * Time.deltaTime));
    }

    public void DisplayAndSaveRewards(IReadOnlyList<Reward> rewards, int rewardsToGive) => SetDataAndShow(rewards, rewardsToGive, saveRewards: true);

    /// <summary>Shows without granting: the caller has granted already.</summary>
    public void DisplayRewards(IReadOnlyList<Reward> rewards, int rewardsToGive) => SetDataAndShow(rewards, rewardsToGive, saveRewards: false);

    public void SetDataAndShow(IReadOnlyList<Reward>? rewards, int rewardsToGive, bool saveRewards)
    {
        if (rewards == null || rewards.Count == 0)
            return;
        int take = rewardsToGive == -1 ? 1 : Math.Clamp(rewardsToGive, 0, rewards.Count);
        var merged = Merge(rewards, take);
        if (merged.Count > SlotsByCount.Length - 1)
        {
            Log.Warning("The reward chest has five places; " + merged.Count + " different rewards came, the first five are shown.");
            merged.RemoveRange(SlotsByCount.Length - 1, merged.Count - (SlotsByCount.Length - 1));
        }
        var slots = SlotsByCount[merged.Count];
        for (int k = 0; k < merged.Count; k++)
        {
            var slot = FindDeep(transform, slots[k]);
            if (slot == null)
            {
                Log.Warning("The reward chest has no place '" + slots[k] + "'.");
                continue;
            }
            var reward = merged[k];
            bool energyLost = saveRewards && RewardRules.LosesEnergy(SaveGameController.instance, reward);
            // Granted first, so a new part's tile already shows the look of the part now owned.
            if (saveRewards && reward.item!.GetComponent<ItemControllerComponent>() is { } itemController)
                GachaSaver.SaveGachaRewards(itemController, reward);
            var tile = ShowTile(slot, reward);
            if (energyLost)
                UIHelper.MarkEnergyFull(tile);
            shownTiles.Add(tile);
        }
        if (saveRewards)
            SaveGameController.instance.SaveGameData(false);
    }

    /// <summary>
    /// The first <paramref name="take"/> rewards with the same item added up, in order of first
    /// appearance. Rewards without an item are left out.
    /// </summary>
    public static List<Reward> Merge(IReadOnlyList<Reward> rewards, int take)
    {
        var merged = new List<Reward>();
        for (int i = 0; i < take; i++)
        {
            var reward = rewards[i];
            if (reward.item == null)
            {
                Log.Warning("A reward without an item was left out of the chest.");
                continue;
            }
            var same = merged.Find(m => m.item!.name == reward.item.name);
            if (same != null)
                same.value += reward.value;
            else
                merged.Add(new Reward { item = reward.item, value = reward.value, isRandom = reward.isRandom, distanceRequired = reward.distanceRequired });
        }
        return merged;
    }

    private GameObject ShowTile(Transform slot, Reward reward)
    {
        var tile = Instantiate(rewardTemplate ?? throw new InvalidOperationException("The reward chest has no tile template."), slot);
        if (UIHelper.DressRewardTile(tile, reward) is ItemType.GLIDER or ItemType.BLUEPRINT)
            tile.transform.Find("Count")?.gameObject.SetActive(false);
        return tile;
    }

    public GachaCanvasController SetMessageEvent(GameObject receiver, string messageToSend)
    {
        messageReciever = receiver;
        message = messageToSend;
        return this;
    }

    public GachaCanvasController SetMessageEventParam(object? value)
    {
        messageParam = value;
        return this;
    }

    /// <summary>Called by the opening animation once the lid is up.</summary>
    public void OnAnimationReady()
    {
        SoundManager.instance?.PlaySecretPickup();
        isAnimationReady = true;
        StopListening();
    }

    /// <summary>A tap while the chest is opening skips to the opened chest; later taps do nothing.</summary>
    public void OnTapEnd(Vector2 position)
    {
        if (isAnimationReady)
            return;
        StopListening();
        isAnimationReady = true;
        GetComponent<Animator>()?.PlayInFixedTime(OpenState, 0, OpenedTime);
    }

    /// <summary>The backdrop's click, for a desktop player (taps on the interface never reach the camera).</summary>
    public void OnBackdropClicked() => OnTapEnd(Vector2.Zero);

    /// <summary>Escape: skips an opening still under way, else closes like OK.</summary>
    public void OnBack()
    {
        if (okButton != null && !okButton.activeSelf)
        {
            GetComponent<Animator>()?.PlayInFixedTime(OpenState, 0, OpenedTime);
            isAnimationReady = true;
            StopListening();
            return;
        }
        OnOkClick();
    }

    public void OnOkClick()
    {
        if (closed)
            return;
        closed = true;
        SoundManager.instance?.PlayClick2();
        if (messageReciever && !string.IsNullOrEmpty(message))
        {
            if (messageParam != null)
                messageReciever!.SendMessage(message, messageParam);
            else
                messageReciever!.SendMessage(message);
        }
        Destroy(gameObject);
    }

    public static void RemoveAllRewards(Transform container) => UIHelper.DestroyChildren(container);

    private void StopListening()
    {
        if (touchInput != null)
            touchInput.OnTapEndEvent -= OnTapEnd;
        touchInput = null;
    }

    private static Transform? FindDeep(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.name == name)
                return child;
            if (FindDeep(child, name) is { } found)
                return found;
        }
        return null;
    }
}
