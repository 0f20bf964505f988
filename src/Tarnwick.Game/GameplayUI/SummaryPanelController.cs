/*
 * Closes a flight: gathers what it earned, writes that to the save and shows it as animated tiles.
 * Show activates the panel, fills in the texts and the state for a finish or a failure, and ends
 * in SetDataAndShowRewards, which collects the rewards, has DisplayAndSaveRewards credit and draw
 * them, then adds the score and saves. Hide clears the list and the credited flag for the next
 * flight. The chapter menu's events lead to a restart, directly or by way of the purchase panel.
 * The shared state is calculatedScore, partsGliderReward and credited, and the order in which they
 * are set matters.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brisalon;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;
using Tarnwick.Menu;
using Tarnwick.Presentation;

namespace Tarnwick.GameplayUI;

/// <summary>
/// The end of a run: top speed, distance, the country and the player's score, the rewards the run
/// earned (distance rewards, a first completion's rewards, secrets, coins, scrap and random draws)
/// landing one by one in a gliding list, credited and saved once per showing; from here the player
/// goes back to the hangar or flies again from a chapter, paying energy for a later one.
/// </summary>
public sealed class SummaryPanelController : Behaviour
{
    public const string GoldItem = "OtherImages/gold";
    public const string ScrapItem = "OtherImages/scrap";
    public const string BlueprintGlider = "GliderPartImages/G.Skarvel";
    public const float TileStepX = 100f, TileStepY = -80f;
    /// <summary>Reference pixels per unit of the tile layout, and where a tile's middle sits from the spot the layout gives.</summary>
    public const float LayoutScale = 2f;
    /// <summary>The crash label of the menu button: back to the hangar, without the finish's pulse.</summary>
    public const string MenuButtonKey = "Button.Workshop";
    /// <summary>
    /// Added to a TilePosition result before scaling. The first of several tiles lies at (20, 70),
    /// which becomes (60, -50) and, doubled, (120, -100) from the list's top left corner.
    /// </summary>
    private static readonly Vector2 TileMiddle = new(40f, -120f);

    public Text? tfHeader;
    public Text? tfMaxSpeed;
    public Text? tfDistance;
    public Text? tfLevelName;
    public Text? tfScore;
    public ScrollRect? scrollView;
    public Button? buttonWorkshop;
    public BuyResumingChapterPanel? buyInfoPanel;
    public GameObject? gachaTemplate;
    public GameObject? rewardTemplate;
    public RectTransform? rewardsContainer;
    public ChaptersMenuController? chaptersMenu;
    public GameObject? levelCompleteParticles;
    public GameObject? particlesRewardTemplate;
    public GameplayMainCanvas? gameplayMainCanvas;

    [NonSerialized] public bool isComplete;
    /// <summary>The shown run flew on past a finish it missed.</summary>
    [NonSerialized] public bool isCourseEnded;
    [NonSerialized] public GameplayController? gameplayController;
    [NonSerialized] public int currentChapter;
    [NonSerialized] public Color levelCompleteColor = Color.White;
    [NonSerialized] public string currentScene = "";
    /// <summary>
    /// Booster parts that come with a finish's glider. They get no tile of their own but are handed
    /// to GachaSaver together with the glider, so the list has to be filled before the rewards are
    /// credited.
    /// </summary>
    [NonSerialized] public List<Reward> partsGliderReward = new();
    /// <summary>
    /// Gold credited in this showing plus the points for distance. The bonus for a first completion
    /// goes straight to the store and is not part of it.
    /// </summary>
    [NonSerialized] public long calculatedScore;
    [NonSerialized] public readonly List<GameObject> particlesRewardList = new();
    /// <summary>What the last showing credited, merged, in the order of its tiles.</summary>
    [NonSerialized] public readonly List<Reward> shownRewards = new();

    /// <summary>The shown run's result; null while the panel is hidden.</summary>
    public bool? shownComplete => gameObject.activeSelf ? isComplete : null;

    public event Action<bool>? OnSummaryPanelFinished;

    /// <summary>
    /// Kept so that the endless glide of the list can be stopped by ClearList or by a checkpoint
    /// purchase.
    /// </summary>
    [NonSerialized] private Coroutine? listAnimation;
    [NonSerialized] private bool subscribedToChapters;
    /// <summary>This showing has credited the run: the saved gold already holds its coins.</summary>
    [NonSerialized] private bool credited;

    protected override void Awake()
    {
        // The header's own colour is remembered before SetHeader first changes it; both results
        // derive their colour from it.
        if (tfHeader != null)
            levelCompleteColor = tfHeader.color;
        currentScene = SceneManager.GetActiveScene().name;
        if (buyInfoPanel != null)
        {
            buyInfoPanel.OnBuyResumingChapter += OnBuyCheckpoint;
            buyInfoPanel.OnGoToShopClick += OnGoToShopClick;
            buyInfoPanel.gameObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        // The flag keeps the handler from being added twice and tells OnDestroy whether there is
        // anything to remove.
        if (chaptersMenu != null && !subscribedToChapters)
        {
            chaptersMenu.OnSelectedChapter += OnSelectedChapterMenu;
            subscribedToChapters = true;
        }
    }

    protected override void OnEnable() => levelCompleteParticles?.SetActive(false);

    protected override void OnDestroy()
    {
        if (buyInfoPanel != null)
        {
            buyInfoPanel.OnBuyResumingChapter -= OnBuyCheckpoint;
            buyInfoPanel.OnGoToShopClick -= OnGoToShopClick;
        }
        if (chaptersMenu != null && subscribedToChapters)
            chaptersMenu.OnSelectedChapter -= OnSelectedChapterMenu;
    }

    public void SetGameplayController(GameplayController controller) => gameplayController = controller;

    /// <summary>Coins of this flight, added to the saved gold on the HUD's counter until the summary has credited them.</summary>
    public long GetCalculatedGold() => credited ? 0 : gameplayController?.GetCollectedCoins() ?? 0;

    public void OnButtonMenuClick() => gameplayMainCanvas?.OnMenuButtonClicked(false);

    /// <param name="complete">The finish was passed.</param>
    /// <param name="courseEnded">Not complete: the glider flew on past the finish it missed (otherwise it crashed).</param>
    public void Show(bool complete, bool courseEnded = false)
    {
        // Activated before anything else, since the tiles start coroutines on this object and the
        // list glides only while it is active in the hierarchy.
        gameObject.SetActive(true);
        // Every showing scores its own run, also one shown again without being hidden.
        calculatedScore = 0;
        isComplete = complete;
        // A passed finish wins: courseEnded is ignored when complete is set.
        isCourseEnded = !complete && courseEnded;
        var c = gameplayController;
        currentChapter = c?.GetCurrentChapter() ?? 0;
        if (c != null)
        {
            SetText(tfMaxSpeed, c.GetMaxSpeed().ToString(CultureInfo.InvariantCulture) + " KM/H");
            SetText(tfDistance, MathF.Round(c.GetGliderDistance(), MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture) + " M");
        }
        string country = CodeNames.CountryName(currentScene);
        // A country without a translation is shown under its plain name.
        SetText(tfLevelName, (Localisation.Has("Country." + country) ? Localisation.Get("Country." + country) : country).ToUpperInvariant());
        // Tiles and sparkles of an earlier showing go before new ones are made.
        ClearList();
        // One template serves every course: buttons past the course's chapters are hidden.
        if (chaptersMenu != null && c != null)
            chaptersMenu.SetChapterCount(c.GetChaptersCount());

        var store = SaveGameController.instance;
        if (complete)
        {
            if (levelCompleteParticles != null)
            {
                // Switched off and on again, so the effect restarts even if it was still active.
                levelCompleteParticles.SetActive(false);
                levelCompleteParticles.SetActive(true);
            }
            SetHeader("Game.Complete", levelCompleteColor);
            SetWorkshopLabel("Button.Continue", pulse: true);
            chaptersMenu?.RefreshChaptersMenu(currentScene, currentChapter, false);
            SoundManager.instance?.PlayLevelFinished();
            // The rating flag is raised at most once for each of the two countries, and not before
            // the main tutorial is finished. The country is recognised by a part of the scene's
            // name.
            if (!store.GetIsGameRated() && store.IsMainTutorialFinished())
            {
                if (currentScene.Contains("Switzerland", StringComparison.Ordinal) && !store.GetRatedCountryA())
                {
                    Preferences.SetInt(PreferenceKeys.RateApp, 1);
                    store.SetRatedCountryA();
                }
                else if (currentScene.Contains("England", StringComparison.Ordinal) && !store.GetRatedCountryB())
                {
                    Preferences.SetInt(PreferenceKeys.RateApp, 1);
                    store.SetRatedCountryB();
                }
            }
            if (!store.IsMainTutorialFinished())
                chaptersMenu?.LockButtons();
            // This takes the country's name, while the completion calls use the scene's name.
            store.ClearCoinPickupsFromCollectedBySceneName(country);
        }
        else
        {
            // Dimmed to 80 percent from the remembered colour, not from the current one; otherwise
            // each further failure would darken the header again, to 64 percent and so on.
            var dim = levelCompleteColor;
            SetHeader(isCourseEnded ? "Game.CourseEnded" : "Game.TryAgain", new Color(dim.r * 0.8f, dim.g * 0.8f, dim.b * 0.8f, dim.a));
            SetWorkshopLabel(MenuButtonKey, pulse: false);
            chaptersMenu?.RefreshChaptersMenu(currentScene, currentChapter, true);
        }
        SetDataAndShowRewards();
    }

    public void Hide()
    {
        // The next flight's coins are not in the saved gold yet, so GetCalculatedGold has to
        // report them again.
        credited = false;
        ClearList();
        gameObject.SetActive(false);
    }

    // ---- the rewards ----

    /// <summary>Decides, credits and shows what the run earned, adds its score and saves.</summary>
    public void SetDataAndShowRewards()
    {
        var c = gameplayController;
        var store = SaveGameController.instance;
        var prepared = new List<Reward>();
        var randoms = new List<Reward>();
        float distance = c?.GetGliderDistance() ?? 0f;
        partsGliderReward = new List<Reward>();

        // Keeps what the flown distance has reached, a reward at exactly that distance included.
        // Rewards without an item are skipped because Credit reads the item. Random ones only
        // enter a pool to draw from.
        foreach (var reward in c?.GetRewardsAvailable() ?? [])
        {
            if (reward.item == null || reward.distanceRequired > distance)
                continue;
            // Parts never unlocked are not handed out by distance.
            if (reward.itemType == ItemType.PART && !store.IsPartUnlockedInEquipment(reward.codeName))
                continue;
            (reward.isRandom ? randoms : prepared).Add(reward);
        }

        // Finish rewards are paid for the first completion. Saving the country as completed at the
        // end of this branch is what closes it for later runs.
        if (isComplete && c != null && c.GivesLevelCompleteRewards() && !store.IsCountryCompleted(currentScene))
        {
            var finish = c.GetRewardsLevelComplete();
            Preferences.SetInt(PreferenceKeys.CountryUnlocked, 1);
            // Looked up before the loop, because a glider anywhere in the list changes how
            // boosters before and after it are treated.
            bool glider = Array.Exists(finish, r => r.itemType == ItemType.GLIDER);
            foreach (var reward in finish)
            {
                if (reward.item == null)
                    continue;
                bool booster = reward.item.name.Contains("Boost", StringComparison.Ordinal);
                // Next to a glider, a booster that is a part travels with it and any other booster
                // is left out. Without a glider, boosters are ordinary rewards with a tile.
                if (glider && booster)
                {
                    if (reward.itemType == ItemType.PART)
                        partsGliderReward.Add(reward);
                    continue;
                }
                prepared.Add(reward);
            }
            Preferences.SetString(PreferenceKeys.CountryCompleted, currentScene);
            store.SaveCountryCompleted(currentScene, true);
            store.AddScore(XMLGameConfigReader.GetScore(XMLGameConfigReader.SCORE_FOR_LEVEL_COMPLETE));
        }

        if (c != null)
        {
            prepared.AddRange(c.GetCollectedSecretRewards());
            // Coins and scrap become rewards like the others, so they get a tile and are credited
            // the same way. Each needs a count above 0 and its picture in the resources.
            if (c.GetCollectedCoins() > 0 && Resources.Load<GameObject>(GoldItem) is { } gold)
                prepared.Add(new Reward { item = gold, value = c.GetCollectedCoins() });
            if (c.GetCollectedScraps() > 0 && Resources.Load<GameObject>(ScrapItem) is { } scrap)
                prepared.Add(new Reward { item = scrap, value = c.GetCollectedScraps() });
            // An empty pool is skipped, as there would be nothing to index. Draws do not remove
            // anything, so the same reward can come up more than once.
            if (randoms.Count > 0)
            {
                for (int i = 0, n = c.GetRandomRewardsCount(); i < n; i++)
                    prepared.Add(randoms[Random.Range(0, randoms.Count)]);
            }
        }

        var merged = GachaCanvasController.Merge(prepared, prepared.Count);
        DisplayAndSaveRewards(merged);
        // Set after the coins are in the save and before the HUD is refreshed. With 500 saved and
        // 30 collected the counter should read 530; with the flag still unset it would add the 30
        // again and read 560.
        credited = true;
        // The counters behind the panel show what the player now has.
        gameplayMainCanvas?.UpdateGoldInHud();
        gameplayMainCanvas?.OnEnergyChanged();

        // A tenth of the metres times the configured points, cut to a whole number, on top of the
        // gold already counted. At 3 points, 2500 metres give 750, and 40 gold make it 790.
        calculatedScore += (long)(distance * 0.1f * XMLGameConfigReader.GetScore(XMLGameConfigReader.SCORE_FOR_DISTANCE));
        store.AddScore(calculatedScore);
        // Shows the player's whole score, read after this run's share has been added.
        SetText(tfScore, store.GetScore().ToString(CultureInfo.InvariantCulture));
        store.SaveGameData(false);
        UploadScore(store);
        // Raised last, so listeners find the rewards credited and the score saved.
        OnSummaryPanelFinished?.Invoke(isComplete);
    }

    /// <summary>Where tile <paramref name="index"/> of <paramref name="count"/> sits: four to a row, a lone last tile in the middle.</summary>
    public static Vector2 TilePosition(int index, int count, int row)
    {
        // The columns lie at 20, 120, 220 and 320.
        float x = index % 4 * TileStepX + 20f;
        // The fifth of five tiles, alone in row 1, lands at (157, -10). A single reward is centred
        // in the same way.
        if (index % 4 == 0 && index == count - 1)
            x = 157f;
        return new Vector2(x, row * TileStepY + 70f);
    }

    /// <summary>The list's height in layout units for rows 0 to <paramref name="lastRow"/>.</summary>
    public static float ContentHeight(int lastRow) => (lastRow + 1) * -TileStepY + 100f;

    private void DisplayAndSaveRewards(List<Reward> rewards)
    {
        // Copied into the panel's own list, so shownRewards stays the same object from one showing
        // to the next.
        shownRewards.Clear();
        shownRewards.AddRange(rewards);
        int row = 0;
        for (int i = 0; i < rewards.Count; i++)
        {
            var reward = rewards[i];
            // Asked before the reward is credited, because crediting changes the save this check
            // reads.
            bool energyLost = RewardRules.LosesEnergy(SaveGameController.instance, reward);
            // Without a template or container no tiles appear, but the rewards are still credited
            // below.
            if (rewardTemplate != null && rewardsContainer != null)
            {
                var tile = ShowTile(reward, i, TilePosition(i, rewards.Count, row));
                if (energyLost)
                    UIHelper.MarkEnergyFull(tile);
            }
            Credit(reward);
            // Gold counts towards the score one to one; other rewards add nothing here.
            if (reward.itemType == ItemType.GOLD)
                calculatedScore += reward.value;
            // A new row begins after each fourth tile unless that was the last one. Eight tiles
            // therefore end in row 1, and the height below leaves no empty row.
            if ((i + 1) % 4 == 0 && i != rewards.Count - 1)
                row++;
        }
        if (rewardsContainer != null)
        {
            // Two rows give 2 * 80 + 100 = 260 layout units, which is 520 pixels.
            rewardsContainer.sizeDelta = new Vector2(rewardsContainer.sizeDelta.X, ContentHeight(row) * LayoutScale);
            rewardsContainer.anchoredPosition = Vector2.Zero;
        }
        // 1 is the top of the list, where AnimateList also begins.
        if (scrollView != null)
            scrollView.verticalNormalizedPosition = 1f;
        // The wait grows with the list: ten rewards hold the glide back for 1.6 seconds.
        if (gameObject.activeInHierarchy)
            listAnimation = StartCoroutine(AnimateList(rewards.Count * 0.16f));
        // Comes after the loop, so pieces credited in this run count towards the full set.
        CheckBlueprints();
    }

    private void Credit(Reward reward)
    {
        // An item without this component is shown but not credited. The item itself must not be
        // null here.
        if (reward.item!.GetComponent<ItemControllerComponent>() is not { } item)
            return;
        if (item.item.type == ItemType.GLIDER)
        {
            // A glider is saved together with the booster parts set aside for it, and also gets a
            // reveal of its own besides its tile.
            GachaSaver.SaveGachaGlider(item, reward, partsGliderReward);
            Reveal(reward);
        }
        else
        {
            GachaSaver.SaveGachaRewards(item, reward);
        }
    }

    private GameObject ShowTile(Reward reward, int index, Vector2 position)
    {
        var tile = Instantiate(rewardTemplate!, rewardsContainer!.gameObject.transform);
        if (tile.GetComponent<RectTransform>() is { } rect)
        {
            // Anchored to the list's top left corner but pivoted at its middle, so the tile
            // shrinks around its centre and the computed position is where that centre lies.
            rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.anchoredPosition = (position + TileMiddle) * LayoutScale;
        }
        if (tile.transform.Find("FrontPlate") is { } front)
            front.localScale = new Vector3(1.1f, 1.1f, 1f);
        // These kinds are shown without a count.
        if (UIHelper.DressRewardTile(tile, reward) is ItemType.COCKPIT or ItemType.BLUEPRINT or ItemType.GLIDER)
            tile.transform.Find("Count")?.gameObject.SetActive(false);

        // Each tile drops in from large, one after the other.
        float delay = index * 0.7f + 0.5f;
        var scale = tile.AddComponent<UIScaleAnimator>();
        scale.valueFrom = new Vector3(3.5f, 3.5f, 1f);
        scale.valueTo = new Vector3(0.7f, 0.7f, 1f);
        scale.timeInSeconds = 0.35f;
        scale.delay = delay;
        scale.ease = UIAnimatorEase.EASEOUT;
        scale.isReverse = false;
        // The method is called by name on this object when the drop ends, so
        // OnAnimationRewardComplete has to keep a matching signature.
        scale.SetCompleteEvent(gameObject, nameof(OnAnimationRewardComplete));
        // Set by hand as well, so the tile already has its large size while the delay runs.
        tile.transform.localScale = scale.valueFrom;
        scale.PrepareAnimation();
        scale.StartAnimation();
        var alpha = tile.AddComponent<UIAlphaAnimator>();
        alpha.valueFrom = 0f;
        alpha.valueTo = 1f;
        // Shorter than the drop's 0.35 seconds, so the tile is fully visible before it lands.
        alpha.timeInSeconds = 0.2f;
        alpha.delay = delay;
        alpha.isReverse = false;
        alpha.PrepareAnimation();
        alpha.StartAnimation();
        StartCoroutine(PlayRewardSoundDelayed(delay));
        return tile;
    }

    private static IEnumerator PlayRewardSoundDelayed(float delay)
    {
        yield return new WaitForSeconds(delay);
        SoundManager.instance?.PlaySummaryReward();
    }

    /// <summary>A tile has landed: a sparkle where it sits.</summary>
    public void OnAnimationRewardComplete(GameObject tile)
    {
        if (particlesRewardTemplate == null || tile == null)
            return;
        // A child of the panel and not of the tile, which is why the tile's place has to be
        // converted below.
        var sparkle = Instantiate(particlesRewardTemplate, transform);
        // Goes through screen coordinates, because tile and panel have different parents. If the
        // conversion fails, the sparkle stays where its template puts it.
        if (sparkle.GetComponent<RectTransform>() is { } rect && tile.GetComponent<RectTransform>() is { } at
            && GetComponent<RectTransform>() is { } panel && panel.ScreenPointToLocal(at.screenRect.center, out var local))
        {
            // The tile's middle, in the panel's frame (measured from its pivot).
            rect.anchorMin = rect.anchorMax = panel.pivot;
            rect.anchoredPosition = local + new Vector2(25f, 0f);
        }
        // Remembered so that ClearList can remove it, since it is not among the container's
        // children.
        particlesRewardList.Add(sparkle);
    }

    /// <summary>The list glides to its end and back for as long as it is shown, slow at the ends.</summary>
    private IEnumerator AnimateList(float delay)
    {
        yield return new WaitForSeconds(delay);
        float p = 0f;
        bool down = true;
        while (true)
        {
            while (p < 0.99f)
            {
                // Speed follows a sine: 0.1 per second at either end and 1.1 in the middle. The
                // 0.1 is essential, as the sine is 0 at p = 0 and the list would not start moving.
                p = Math.Clamp(p + (MathF.Sin(p * MathF.PI) + 0.1f) * Time.deltaTime, 0f, 1f);
                if (scrollView != null)
                    scrollView.verticalNormalizedPosition = down ? 1f - p : p;
                yield return null;
            }
            // Progress and direction flip together, so the list does not jump. Going down, p =
            // 0.99 means position 0.01; going up, p = 0.01 means the same position.
            p = 1f - p;
            down = !down;
            yield return new WaitForSeconds(0.5f);
        }
    }

    private void ClearList()
    {
        // Stopped first, so the old glide cannot go on moving the scroll view under the next list.
        if (listAnimation != null)
        {
            StopCoroutine(listAnimation);
            listAnimation = null;
        }
        if (rewardsContainer != null)
        {
            // Removed at once, so old tiles are not still in the container when the next showing
            // adds its own.
            UIHelper.DestroyChildren(rewardsContainer.gameObject.transform, immediately: true);
            rewardsContainer.sizeDelta = new Vector2(rewardsContainer.sizeDelta.X, 100f * LayoutScale);
            rewardsContainer.anchoredPosition = Vector2.Zero;
        }
        if (scrollView != null)
            scrollView.normalizedPosition = Vector2.Zero;
        foreach (var sparkle in particlesRewardList)
        {
            // A sparkle may already have been destroyed, and this test passes over it.
            if (sparkle)
                Destroy(sparkle);
        }
        particlesRewardList.Clear();
    }

    /// <summary>The tenth blueprint piece, once: the blueprint glider itself.</summary>
    private void CheckBlueprints()
    {
        var store = SaveGameController.instance;
        int collected = store.GetCountCollectedBlueprints();
        if (Log.DebugEnabled)
            Log.Debug("SaveGameController.instance.GetCountCollectedBlueprints () " + collected + " " + XMLGameConfigReader.TOTAL_BLUEPRINT_PIECES);
        // The count has to match the total exactly, and a collection already marked complete gives
        // nothing more.
        if (store.IsBlueprintCollected() || collected != XMLGameConfigReader.TOTAL_BLUEPRINT_PIECES)
            return;
        // Marked before the item is loaded, so a missing resource does not bring the same warning
        // after every run.
        store.SetBlueprintCollected();
        var item = Resources.Load<GameObject>(BlueprintGlider);
        if (item?.GetComponent<ItemControllerComponent>() is not { } itemController)
        {
            Log.Warning("The blueprint glider's reward '" + BlueprintGlider + "' is missing; the collection is marked complete.");
            return;
        }
        var reward = new Reward { item = item, value = 1 };
        var parts = new List<Reward>();
        // The glider comes with five parts in three kinds. A part missing from the resources is
        // left out without holding up the rest.
        foreach (var (part, count) in new[] { ("BW.Skarvel", 2), ("SW.Skarvel", 2), ("S.Skarvel", 1) })
        {
            if (Resources.Load<GameObject>("GliderPartImages/" + part) is { } partItem)
                parts.Add(new Reward { item = partItem, value = count });
        }
        GachaSaver.SaveGachaGlider(itemController, reward, parts);
        Reveal(reward);
        // Saves on its own account. This glider has no tile and is not in shownRewards; the player
        // sees it through the reveal.
        store.SaveGameData(false);
    }

    private void Reveal(Reward reward)
    {
        if (gachaTemplate == null)
            return;
        // Created without a parent, so the reveal is not a child of this panel and is not cleared
        // with it.
        Instantiate(gachaTemplate).GetComponent<GachaCanvasController>()?.DisplayRewards([reward], -1);
    }

    /// <summary>The total goes to the online profile; the gateway sends it on its next upload.</summary>
    private static void UploadScore(SaveGameController store)
    {
        var user = store.GetUserData();
        // An unchanged score leaves the profile as it is and asks for no upload.
        if (user.Score == store.GetScore())
            return;
        user.Score = store.GetScore();
        user.wasUploadedToServer = false;
    }

    // ---- flying again from a chapter ----

    public void OnSelectedChapterMenu(int chapter)
    {
        // Stored before the price is checked, because both the free restart and a later purchase
        // fly from this chapter. OnBuyCheckpoint receives no chapter of its own.
        gameplayController?.SetChapter(chapter);
        // A price of 0 or less means a free chapter, and the flight restarts without asking.
        if (XMLGameConfigReader.GetCheckpointPrice(currentScene, chapter) <= 0)
        {
            gameplayMainCanvas?.OnRestartButtonClicked();
            return;
        }
        if (buyInfoPanel != null)
        {
            buyInfoPanel.gameObject.SetActive(true);
            buyInfoPanel.Init(currentScene, chapter);
        }
    }

    public void OnBuyCheckpoint()
    {
        // The restart follows directly, so the endless glide is ended here without waiting for
        // ClearList.
        if (listAnimation != null)
        {
            StopCoroutine(listAnimation);
            listAnimation = null;
        }
        buyInfoPanel?.gameObject.SetActive(false);
        gameplayMainCanvas?.OnRestartButtonClicked();
    }

    public void OnGoToShopClick()
    {
        // Written before the menu is opened, so the request for the currency window is already
        // there when the flight is left.
        Preferences.SetString(PreferenceKeys.OpenShopWindow, "currency");
        gameplayMainCanvas?.OnMenuButtonClicked(false);
    }

    private void SetHeader(string key, Color colour)
    {
        if (tfHeader == null)
            return;
        // Sets the key and not the text, so the label does its own translating.
        tfHeader.localisationKey = key;
        tfHeader.color = colour;
    }

    private void SetWorkshopLabel(string key, bool pulse)
    {
        if (buttonWorkshop == null)
            return;
        // The label is expected as the button's first child; if that is no text, only the
        // animation is changed.
        if (buttonWorkshop.transform.childCount > 0 && buttonWorkshop.transform.GetChild(0).gameObject.GetComponent<Text>() is { } label)
            label.localisationKey = key;
        if (buttonWorkshop.GetComponent<UIScaleAnimator>() is { } animator)
        {
            if (pulse)
                animator.StartAnimation();
            else
                animator.StopAnimation();
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
            text.text = value;
    }
}
