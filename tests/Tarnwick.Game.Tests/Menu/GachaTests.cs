/*
 * Tests the reward chest and the postcard that starts, times and collects a delivery, using real
 * controllers in a small game world with a clock the test controls. Each test builds a chest or a
 * postcard, calls the handlers a player's tap would reach, advances the world with Host.Step and
 * then reads the resulting objects, store and preferences. Time moves when a test assigns the
 * clock field, and a step must follow before the display is checked. The last test covers country
 * names alone and needs no window.
 */
using Brisalon;
using Tarnwick.Content.Interface;
using Tarnwick.Content.Levels;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;
using Tarnwick.Menu;
using Animator = Tarnwick.Engine.Animation.Animator;

namespace Tarnwick.Game.Tests.Menu;

public class GachaTests : IDisposable
{
    /// <summary>
    /// A fixed starting moment, so elapsed times in the delivery tests come out exactly.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);
    private readonly GameWorld world = new();
    private DateTime now = Start;

    /// <summary>
    /// The lambda captures the field, not its value, so a later assignment to now moves the game's
    /// clock. xUnit makes a new instance for each test case, which puts it back to Start.
    /// </summary>
    public GachaTests() => GameClock.Set(() => now);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Goes through LevelItems.ToReward, so tests can name rewards by item code.
    /// </summary>
    private static Reward R(string item, int value) => LevelItems.ToReward(new RewardEntry { item = item, value = value });

    private GachaCanvasController Chest()
    {
        var chest = Object.Instantiate(Resources.Load<GameObject>(GachaWindow.Template)!).GetComponent<GachaCanvasController>()!;
        return chest;
    }

    /// <summary>
    /// The path is relative to the tile; a renamed child in the template would make this fail with
    /// a null reference.
    /// </summary>
    private static string Count(GameObject tile) => tile.transform.Find("Count/CountText")!.GetComponent<Text>()!.text;

    /// <summary>
    /// The layout depends on how many different rewards there are: one takes Reward1, two take
    /// Reward2 and Reward3, and four leave Reward1 empty.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "Reward1" })]
    [InlineData(2, new[] { "Reward2", "Reward3" })]
    [InlineData(3, new[] { "Reward1", "Reward2", "Reward3" })]
    [InlineData(4, new[] { "Reward2", "Reward3", "Reward4", "Reward5" })]
    [InlineData(5, new[] { "Reward1", "Reward2", "Reward3", "Reward4", "Reward5" })]
    public void Distinct_rewards_take_their_places_by_number(int distinct, string[] slots)
    {
        string[] items = [LevelItems.Gold, LevelItems.Scrap, LevelItems.Energy, "BW.Sparrow", "speedBoost"];
        var chest = Chest();
        chest.DisplayRewards(items.Take(distinct).Select(i => R(i, 1)).ToList(), distinct);
        // The parent's name tells the place and the tile's own name tells the item; both follow
        // the order in which the rewards were given.
        Assert.Equal(slots, chest.tiles.Select(t => t.transform.parent!.name));
        Assert.Equal(items.Take(distinct), chest.tiles.Select(t => t.name));
    }

    [Fact]
    public void Repeated_draws_show_as_one_tile_with_the_sum_and_are_granted_once_each()
    {
        var store = world.Store;
        // Read before the draw, because the check below is on the increase and not on an absolute
        // amount.
        long gold = store.GetGoldValue();
        var chest = Chest();
        // Three draws of two different items: the gold tile shows 100 + 250 = 350, and two tiles
        // take the two-reward places.
        chest.DisplayAndSaveRewards([R(LevelItems.Gold, 100), R("BW.Sparrow", 1), R(LevelItems.Gold, 250)], 3);
        world.Host.Step(1);

        Assert.Equal([LevelItems.Gold, "BW.Sparrow"], chest.tiles.Select(t => t.name));
        Assert.Equal(["Reward2", "Reward3"], chest.tiles.Select(t => t.transform.parent!.name));
        Assert.Equal("350", Count(chest.tiles[0]));
        Assert.Equal(gold + 350, store.GetGoldValue());
        Assert.True(store.IsPartInEquipment("BW.Sparrow"));
        // The tile names the item in the player's language and shows its picture in the symbol's place.
        Assert.Equal("Gold", chest.tiles[0].transform.Find("PartNameText")!.GetComponent<Text>()!.text);
        Assert.NotNull(chest.tiles[0].transform.Find("Symbol")!.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void Only_the_first_reward_is_shown_for_minus_one_and_a_glider_hides_its_count()
    {
        var chest = Chest();
        // Two rewards go in, but -1 must leave a single tile, for the first of them.
        chest.DisplayRewards([R("G.Eagle", 1), R(LevelItems.Gold, 5)], -1);
        var tile = Assert.Single(chest.tiles);
        Assert.False(tile.transform.Find("Count")!.gameObject.activeSelf);
        Assert.Equal("Eagle Glider", tile.transform.Find("PartNameText")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_tap_while_opening_skips_to_the_open_chest_and_later_taps_do_nothing()
    {
        var chest = Chest();
        chest.DisplayRewards([R(LevelItems.Gold, 5)], 1);
        // Five steps in, the opening animation is still running and OK is hidden, so the tap below
        // really interrupts it.
        world.Host.Step(5);
        var animator = chest.GetComponent<Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(GachaCanvasController.OpenState));
        Assert.False(chest.okButton!.activeSelf);

        chest.OnTapEnd(default);
        world.Host.Step(2);
        Assert.True(chest.isAnimationReady);
        Assert.True(chest.okButton!.activeSelf);
        Assert.Equal(1f, chest.transform.Find("Rewards")!.GetComponent<CanvasGroup>()!.alpha, 2);
        // Noted so that the second tap can be shown not to rewind or restart the animation: the
        // time may only stay or grow.
        float time = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;

        chest.OnTapEnd(default);
        world.Host.Step(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime >= time);
    }

    [Fact]
    public void Left_alone_the_chest_opens_by_itself_and_OK_sends_the_closing_message()
    {
        var chest = Chest();
        chest.DisplayRewards([R(LevelItems.Scrap, 5)], 1);
        var receiver = new GameObject("Receiver").AddComponent<Receiver>();
        // The message is addressed by method name; nameof keeps it tied to the receiver if the
        // method is renamed.
        chest.SetMessageEvent(receiver.gameObject, nameof(Receiver.OnChestClosed)).SetMessageEventParam("summary");
        // Enough steps for the whole opening without a tap.
        world.Host.Step(240);
        Assert.True(chest.isAnimationReady);
        Assert.True(chest.okButton!.activeSelf);

        chest.OnOkClick();
        world.Host.Step(1);
        Assert.Equal("summary", receiver.got);
        // The reference is not null; the object converts to false once the chest has closed.
        Assert.False(chest);
    }

    /// <summary>
    /// A component, so that it can sit on a game object and be sent the message; got stays null
    /// until then.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public string? got;
        public void OnChestClosed(string value) => got = value;
    }

    // ---- the postcard's delivery ----

    private (PostcardController card, GachaRewardController deliveries) Postcard()
    {
        // Builds a bare menu root with a canvas. The reward tables and chest template are assigned
        // before the postcard is built on top of the deliveries controller.
        var root = new GameObject("Menu");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var deliveries = root.AddComponent<GachaRewardController>();
        deliveries.countryRewards = Postcards.RewardTables();
        deliveries.gachaTemplate = Resources.Load<GameObject>(GachaWindow.Template);
        var card = Postcards.Build(root.transform, 20, deliveries);
        return (card, deliveries);
    }

    /// <summary>
    /// A missing component counts as not shown. It reads the object's own flag and does not look at
    /// its parents.
    /// </summary>
    private static bool Shown(Component? c) => c != null && c.gameObject.activeSelf;

    [Fact]
    public void Starting_a_delivery_counts_down_on_its_own_postcard_and_is_saved()
    {
        var (card, deliveries) = Postcard();
        card.ShowCard("01Germany", deliveries.GetRewardsForCountry("01Germany"));
        world.Host.Step(1);
        Assert.True(Shown(card.startGachaButton));
        Assert.False(Shown(card.collectButton));
        Assert.Equal(8, card.scrollView!.content!.transform.childCount);

        card.OnStartGachaClicked();
        // 1815.5 of 7200 seconds have passed, leaving 5384.5. The text drops the half second and
        // reads 01:29:44, while the progress bar keeps it, at about 0.252.
        now = Start.AddMinutes(30).AddSeconds(15.5);
        world.Host.Step(2);

        Assert.True(world.Store.GetGachaRewardEnable());
        Assert.Equal("01Germany", world.Store.GetGachaRewardCountry());
        Assert.False(Shown(card.startGachaButton));
        Assert.True(Shown(card.collectButton));
        Assert.False(card.collectButton!.interactable);
        Assert.Equal("01:29:44", card.timeText!.text);
        Assert.Equal((30 * 60 + 15.5f) / 7200f, card.timeProgress!.value, 3);
    }

    [Fact]
    public void Another_countrys_postcard_during_a_delivery_says_where_it_comes_from_and_how_long_it_takes()
    {
        var (card, deliveries) = Postcard();
        // The delivery is started through the store and the timer, not through a card, so the card
        // shown next belongs to a country that did not start it.
        world.Store.SetGachaRewardEnable(true, "01Germany");
        TimeBonusController.instance.EnableGachaTime();
        card.ShowCard("02Switzerland", deliveries.GetRewardsForCountry("02Switzerland"));
        // Moved after the timer was enabled, so one of the two hours has passed and 01:00:00
        // remains.
        now = Start.AddMinutes(60);
        world.Host.Step(2);

        Assert.False(Shown(card.startGachaButton));
        Assert.False(Shown(card.timeText));
        Assert.False(Shown(card.timeProgress));
        Assert.True(Shown(card.gachaInfoText));
        Assert.Equal("A delivery from Germany is already on its way. Arrives in 01:00:00", card.gachaInfoText!.text);
    }

    [Fact]
    public void A_finished_delivery_is_collected_into_a_chest_and_the_postcard_offers_a_new_one()
    {
        var (card, deliveries) = Postcard();
        // Switched on first, so that the 0 at the end proves collecting turned the reminder off.
        Preferences.SetInt(PreferenceKeys.RemindAboutGachaRewards, 1);
        card.ShowCard("02Switzerland", deliveries.GetRewardsForCountry("02Switzerland"));
        card.OnStartGachaClicked();
        // Exactly the full two hours: the delivery must count as ready at the limit, not just
        // after it.
        now = Start.AddMinutes(120);
        world.Host.Step(2);
        Assert.True(card.collectButton!.interactable);
        Assert.Equal("Info.Ready", card.titleText!.localisationKey);

        card.OnCollectRewardsClicked();
        world.Host.Step(1);

        var chest = Assert.Single(Object.FindObjectsOfType<GachaCanvasController>());
        // The tile count is checked as a range, since equal draws merge into one tile.
        Assert.InRange(chest.tiles.Count, 1, 3);
        Assert.False(world.Store.GetGachaRewardEnable());
        Assert.False(TimeBonusController.instance.isWorkingGachaTime);
        Assert.True(Shown(card.startGachaButton));
        Assert.False(Shown(card.collectButton));
        // The fallback is 1, so a missing entry would fail here; 0 has to be a stored value.
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.RemindAboutGachaRewards, 1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_deliver_now_button_is_a_testing_aid_shown_and_working_only_with_debug(bool debug)
    {
        // A static flag, so it is set before the postcard is built and shown.
        Tarnwick.Presentation.UIHelper.debugMode = debug;
        var (card, deliveries) = Postcard();
        card.ShowCard("01Germany", deliveries.GetRewardsForCountry("01Germany"));
        card.OnStartGachaClicked();
        world.Host.Step(1);
        Assert.Equal(debug, card.debugButtons!.activeInHierarchy);

        // Called directly even when the button is hidden, so the handler itself must heed the
        // flag. The clock does not move, so without debug the delivery stays unfinished.
        card.OnDebugDeliverNow();
        world.Host.Step(2);
        Assert.Equal(debug, card.collectButton!.interactable);
    }

    /// <summary>
    /// An unknown country must not leave the delivery running: the result is null, the saved flag
    /// is cleared and the log names the country.
    /// </summary>
    [Fact]
    public void A_delivery_from_a_country_without_a_table_ends_without_a_chest()
    {
        var (_, deliveries) = Postcard();
        world.Store.SetGachaRewardEnable(true, "09Atlantis");
        // Has to exist before the call below so that it catches the logged problem.
        using var log = new LogCapture();
        Assert.Null(deliveries.OnGachaFinished("09Atlantis"));
        Assert.False(world.Store.GetGachaRewardEnable());
        Assert.Contains(log.Problems, p => p.Contains("09Atlantis"));
    }

    /// <summary>
    /// Digits go wherever they stand, not just in front: "12Tour12" gives "Tour" and "A1B1" gives
    /// "AB". A code without digits is unchanged.
    /// </summary>
    [Theory]
    [InlineData("01Germany", "Germany")]
    [InlineData("Germany", "Germany")]
    [InlineData("12Tour12", "Tour")]
    [InlineData("A1B1", "AB")]
    public void A_country_is_named_without_its_number(string code, string name) => Assert.Equal(name, CodeNames.CountryName(code));
}
