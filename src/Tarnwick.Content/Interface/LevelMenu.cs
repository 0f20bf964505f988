using System.Numerics;
using Tarnwick.Content.Levels;
using Tarnwick.Content.Scenes;
using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Gameplay;
using Tarnwick.Menu;
using static Tarnwick.Content.Interface.UIKit;
using static Tarnwick.Content.Palette;

namespace Tarnwick.Content.Interface;

/// <summary>
/// "MainMenu" until the hangar is built and takes over that scene name: the airfield behind a list
/// of every shipped course — its chapters and their challenges — that applies the play window's
/// unlock rules and chapter prices, writes the level choice the way the play window does and
/// starts the flight.
/// </summary>
public static class LevelMenu
{
    /// <summary>A developer scene: every course in one list, started without the hangar.</summary>
    public const string Name = "Courses";

    /// <summary>
    /// The terrain made by the preparation step is passed to the build step, which sets up the
    /// world first and then puts the menu over it.
    /// </summary>
    public static SceneDefinition Definition() => SceneDefinition.WithPreparation(Name, DemoScene.GenerateTerrain, terrain =>
    {
        DemoScene.BuildWorld(terrain);
        Build();
    });

    /// <summary>
    /// A course as the menu lists it: scene name, the number of challenges of each chapter and, per
    /// chapter, each challenge's goal (a localisation key).
    /// </summary>
    public sealed record Course(string scene, int[] challenges, string[][] goals);

    public static List<Course> Courses()
    {
        var list = new List<Course>();
        foreach (var (scene, level) in LevelScenes.ReadAll("Level list"))
        {
            var counts = new int[level.chapters.Count];
            var goals = new string[counts.Length][];
            for (int i = 0; i < counts.Length; i++)
            {
                var challenges = level.chapters[i].challenges;
                counts[i] = challenges.Count;
                goals[i] = new string[challenges.Count];
                for (int j = 0; j < challenges.Count; j++)
                    goals[i][j] = challenges[j].goal;
            }
            list.Add(new Course(scene, counts, goals));
        }
        return list;
    }

    private static void Build()
    {
        var root = Canvas("MenuCanvas", 0, navigation: true);
        var menu = root.AddComponent<LevelMenuController>();
        menu.courses = Courses();
        var card = CourseCard(root.transform, menu);
        // Which glider flies when the active one cannot, and why.
        var note = Literal(card.transform, "GliderNote", "", SmallSize - 2, Coral, TextAnchor.MiddleLeft, heading: true);
        note.rectTransform.Place(new Vector2(0f, 0f), new Vector2(60f, -70f), new Vector2(470f, 100f), new Vector2(0f, 0.5f));
        note.bestFit = true;
        note.minFontSize = 16;
        menu.gliderNote = note;

        var options = Button(root.transform, "OptionsButton", "", new Vector2(104f, 104f), ButtonStyle.Round, "UI/Icons/Options");
        options.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(104f, 104f));
        options.onClick.AddPersistent(menu, nameof(LevelMenuController.OnOptionsClicked));
        var quit = Button(root.transform, "QuitButton", "Menu.Quit", new Vector2(240f, 84f), ButtonStyle.Danger, "UI/Icons/Close");
        quit.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -50f), new Vector2(240f, 84f));
        quit.onClick.AddPersistent(menu, nameof(LevelMenuController.OnQuitClicked));
        root.AddComponent<BackAction>().button = quit;

        // The country's postcard with its reward delivery, beside the Fly button.
        var deliveries = root.AddComponent<Tarnwick.Menu.GachaRewardController>();
        deliveries.countryRewards = Postcards.RewardTables();
        deliveries.gachaTemplate = Resources.Load<GameObject>(GachaWindow.Template);
        menu.postcard = Postcards.Build(root.transform, 20, deliveries);
        var postcard = Button(card.transform, "PostcardButton", "Menu.Postcard", new Vector2(380f, 96f), ButtonStyle.Secondary, ChestArt.Body);
        postcard.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-60f, -70f), new Vector2(380f, 96f), new Vector2(1f, 0.5f));
        postcard.onClick.AddPersistent(menu, nameof(LevelMenuController.OnPostcardClicked));
        menu.postcardButton = postcard;
        LevelMenuController.EndBadge(postcard.transform, "Lock", Paper, "UI/Icons/Lock").gameObject.SetActive(false);
        var ready = Image(postcard.transform, "ReadyBadge", Coral, "UI/Shapes/Circle");
        ready.raycastTarget = false;
        ready.rectTransform.Place(new Vector2(1f, 1f), new Vector2(10f, 10f), new Vector2(44f, 44f), new Vector2(1f, 1f));
        var mark = Literal(ready.transform, "Mark", "!", 34, Paper, TextAnchor.MiddleCenter, heading: true);
        mark.rectTransform.Stretch();
        ready.gameObject.SetActive(false);

        BuildCurrencies(root.transform, menu, ready.gameObject);

        menu.buyPanel = SummaryPanel.BuyPanel(root.transform);
        menu.optionsPanel = OptionsPanel.Build(root.transform, 30);
        menu.Refresh();
        root.GetComponent<Canvas>()!.firstSelected = menu.flyButton;
    }

    /// <summary>
    /// The title, the card of the three lists, the Fly button and the status line; shared by this
    /// scene and the hangar's play window. Here the title floats over the card and Fly hangs under
    /// it; <paramref name="framed"/> (a panel over the hangar's own controls) keeps them all on one card.
    /// </summary>
    internal static Image CourseCard(Transform root, LevelMenuController menu, bool framed = false)
    {
        Image card;
        float columnsTop, flyY, statusY;
        if (framed)
        {
            card = Card(root, "Card", new Vector2(1560f, 900f), Vector2.Zero, 0.97f);
            var heading = Label(card.transform, "Title", "Menu.Title", TitleSize, Yellow, TextAnchor.MiddleCenter, heading: true);
            heading.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(1000f, 90f), new Vector2(0.5f, 0.5f));
            (columnsTop, flyY, statusY) = (-190f, 74f, 160f);
        }
        else
        {
            var header = Image(root, "Header", Navy.WithAlpha(0.8f), "UI/Shapes/Pill", sliced: true);
            header.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900f, 110f));
            var title = Label(header.transform, "Title", "Menu.Title", TitleSize - 8, Paper, TextAnchor.MiddleCenter, heading: true);
            title.rectTransform.Stretch(new Vector4(40f, 6f, 40f, 6f));
            card = Card(root, "Card", new Vector2(1500f, 680f), new Vector2(0f, -70f), 0.9f);
            (columnsTop, flyY, statusY) = (-90f, -70f, 44f);
        }
        var hint = Label(card.transform, "Hint", "Menu.Hint", SmallSize, Paper.WithAlpha(0.75f));
        hint.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, columnsTop + 54f), new Vector2(1300f, 44f), new Vector2(0.5f, 0.5f));

        menu.countryColumn = ListColumn(card.transform, "Countries", "Menu.Countries", -480f, columnsTop);
        menu.chapterColumn = ListColumn(card.transform, "Chapters", "Menu.Chapters", 0f, columnsTop);
        menu.challengeColumn = ListColumn(card.transform, "Challenges", "Menu.Challenges", 480f, columnsTop);

        var fly = Button(card.transform, "FlyButton", "Menu.Fly", new Vector2(380f, 104f), ButtonStyle.Primary, "UI/Icons/Play");
        fly.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, flyY), new Vector2(380f, 104f), new Vector2(0.5f, 0.5f));
        fly.onClick.AddPersistent(menu, nameof(LevelMenuController.OnFlyClicked));
        menu.flyButton = fly;
        // Why the choice cannot start, or what it costs.
        var status = Literal(card.transform, "Status", "", SmallSize, Yellow, TextAnchor.MiddleCenter, heading: true);
        status.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, statusY), new Vector2(1300f, 44f), new Vector2(0.5f, 0.5f));
        menu.statusText = status;
        return card;
    }

    /// <summary>Gold, energy and the time to the next energy point, under the options button.</summary>
    private static void BuildCurrencies(Transform root, LevelMenuController menu, GameObject readyBadge)
    {
        var bar = Image(root, "Currencies", Navy.WithAlpha(0.85f), "UI/Shapes/Pill", sliced: true);
        bar.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -156f), new Vector2(700f, 84f), new Vector2(1f, 1f));
        var counters = bar.gameObject.AddComponent<LevelMenuCurrencies>();
        counters.readyBadge = readyBadge;
        var gold = Image(bar.transform, "GoldIcon", Color.White, "UI/Icons/Gold");
        gold.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(46f, 0f), new Vector2(60f, 60f), new Vector2(0.5f, 0.5f));
        counters.goldText = Literal(bar.transform, "GoldText", "0", HeadingSize, Yellow, TextAnchor.MiddleLeft, heading: true);
        counters.goldText.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(140f, 56f), new Vector2(0f, 0.5f));
        var scrap = Image(bar.transform, "ScrapIcon", Color.White, "UI/Icons/Scrap");
        scrap.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(256f, 0f), new Vector2(60f, 60f), new Vector2(0.5f, 0.5f));
        counters.scrapText = Literal(bar.transform, "ScrapText", "0", HeadingSize, Paper, TextAnchor.MiddleLeft, heading: true);
        counters.scrapText.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(294f, 0f), new Vector2(140f, 56f), new Vector2(0f, 0.5f));
        var energy = Image(bar.transform, "EnergyIcon", Color.White, "UI/Icons/Energy");
        energy.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(456f, 0f), new Vector2(60f, 60f), new Vector2(0.5f, 0.5f));
        counters.energyText = Literal(bar.transform, "EnergyText", "0/0", HeadingSize - 4, Paper, TextAnchor.MiddleLeft, heading: true);
        counters.energyText.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(494f, 13f), new Vector2(130f, 46f), new Vector2(0f, 0.5f));
        var (next, fill, time) = EnergyCountdown(bar.transform, "NextEnergy", new Vector2(494f, -20f), 200f, trackWidth: 104f, textX: 112f, textWidth: 90f, SmallSize - 2);
        counters.nextEnergyProgress = next;
        counters.timeForNextEnergyProgress = fill;
        counters.timeForNextEnergyText = time;
        menu.currencies = counters;
    }

    private static Transform ListColumn(Transform card, string name, string captionKey, float x, float top)
    {
        var column = Element(card, name);
        column.Rect().Place(new Vector2(0.5f, 1f), new Vector2(x, top), new Vector2(440f, 520f), new Vector2(0.5f, 1f));
        var caption = Label(column.transform, "Caption", captionKey, HeadingSize, Teal, TextAnchor.MiddleCenter, heading: true);
        caption.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(440f, 56f), new Vector2(0.5f, 0.5f));
        var list = Element(column.transform, "List");
        list.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(440f, 450f), new Vector2(0.5f, 1f));
        return list.transform;
    }
}

/// <summary>The level list's choices and the hand-over to the chosen level.</summary>
public sealed class LevelMenuController : Behaviour
{
    [NonSerialized] public List<LevelMenu.Course> courses = new();
    public Transform? countryColumn;
    public Transform? chapterColumn;
    public Transform? challengeColumn;
    public Button? flyButton;
    public GameObject? optionsPanel;
    public Tarnwick.Menu.PostcardController? postcard;
    /// <summary>Offered only for a country the player has reached; its child "Lock" shows otherwise.</summary>
    public Button? postcardButton;
    public LevelMenuCurrencies? currencies;
    public Text? statusText;
    /// <summary>Says why a new glider is left on the ground and the last one flies instead.</summary>
    public Text? gliderNote;
    /// <summary>Takes a later chapter's energy price before the start.</summary>
    public Tarnwick.GameplayUI.BuyResumingChapterPanel? buyPanel;
    /// <summary>
    /// Set when the list is the hangar's play window: the glider on the centre trolley flies, so
    /// Fly asks the window whether it may and hands the stored choice to it instead of loading the level.
    /// </summary>
    public PlayWindowStandIn? hangarWindow;

    /// <summary>
    /// Zero-based index into courses. The chapter below is likewise zero-based within that course,
    /// and only the labels add one.
    /// </summary>
    [NonSerialized] public int country;
    [NonSerialized] public int chapter;
    /// <summary>−1 plays the chapter itself.</summary>
    [NonSerialized] public int challenge = -1;

    [NonSerialized] private Tarnwick.GameplayUI.BuyResumingChapterPanel? subscribedPanel;
    [NonSerialized] private long shownEnergy = long.MinValue;
    /// <summary>The choice the purchase panel is selling, started once it is paid.</summary>
    [NonSerialized] private (string scene, int chapter)? paying;

    // The localisation's revision the lists were last built in.
    [NonSerialized] private int builtRevision = -1;

    protected override void OnEnable()
    {
        Localisation.LanguageChanged += OnLanguageChanged;
        // A language chosen while the menu was away: its lists were composed in the old one.
        if (builtRevision >= 0 && builtRevision != Localisation.Revision)
            Refresh();
    }

    protected override void OnDisable() => Localisation.LanguageChanged -= OnLanguageChanged;

    protected override void Start()
    {
        optionsPanel?.GetComponent<Tarnwick.Presentation.OptionsController>()?.OnSetOptions();
        if (buyPanel != null)
        {
            buyPanel.OnBuyResumingChapter += OnChapterPaid;
            buyPanel.OnGoToShopClick += OnEnergyShort;
            subscribedPanel = buyPanel;
        }
        RestoreLastPlayed();
        Refresh();
    }

    /// <summary>Back from a flight, the list shows the country and chapter that were played.</summary>
    public void RestoreLastPlayed()
    {
        string scene = Preferences.GetString(PreferenceKeys.SelectedCountry, "");
        int index = courses.FindIndex(c => c.scene == scene);
        if (index < 0)
            return;
        country = index;
        int played = Preferences.GetInt(PreferenceKeys.SelectedChapter, 0);
        chapter = (uint)played < (uint)courses[index].challenges.Length ? played : 0;
        challenge = -1;
    }

    protected override void OnDestroy()
    {
        if (subscribedPanel != null)
        {
            subscribedPanel.OnBuyResumingChapter -= OnChapterPaid;
            subscribedPanel.OnGoToShopClick -= OnEnergyShort;
        }
        subscribedPanel = null;
    }

    protected override void Update()
    {
        // Energy refills while the list is open: a chapter short of it may become affordable.
        if (SaveGameController.instance.GetEnergyValue() != shownEnergy)
            RefreshStatus();
    }

    /// <summary>The rules' verdict on the current choice.</summary>
    public StartCheck CurrentCheck() => PlayRules.Check(Scenes(), country, chapter, challenge >= 0);

    // Asked on clicks and energy changes only, so it is made afresh rather than kept in step with the courses.
    private List<string> Scenes() => courses.ConvertAll(c => c.scene);

    // The course, chapter and challenge labels are composed here, not resolved by key, so they are made again.
    private void OnLanguageChanged() => Refresh();

    /// <summary>
    /// Receives the index as the text that Fill attached to the button. Chapter and challenge go
    /// back to their defaults because the old values belong to another course: chapter 4 of one
    /// country may not exist in the next.
    /// </summary>
    public void OnCountrySelected(string index)
    {
        country = int.Parse(index, System.Globalization.CultureInfo.InvariantCulture);
        chapter = 0;
        challenge = -1;
        Click();
        Refresh();
    }

    /// <summary>
    /// Also clears the challenge, so clicking the chapter that is already selected is the way back
    /// from a challenge to the chapter itself.
    /// </summary>
    public void OnChapterSelected(string index)
    {
        chapter = int.Parse(index, System.Globalization.CultureInfo.InvariantCulture);
        challenge = -1;
        Click();
        Refresh();
    }

    public void OnChallengeSelected(string index)
    {
        challenge = int.Parse(index, System.Globalization.CultureInfo.InvariantCulture);
        Click();
        Refresh();
    }

    private static void Click() => Tarnwick.Presentation.SoundManager.instance?.PlayClick0();

    /// <summary>
    /// Starts the choice if the rules allow it: a priced chapter first goes through the energy purchase;
    /// a locked or unaffordable one is refused and the status line says why.
    /// </summary>
    public void OnFlyClicked()
    {
        if ((uint)country >= (uint)courses.Count)
            return;
        var check = CurrentCheck();
        RefreshStatus();
        bool gliderReady = hangarWindow != null ? hangarWindow.CanGliderFly() : SaveGameController.instance.GetFlightGliderIndex() >= 0;
        if (!check.allowed || !gliderReady)
        {
            if (check.allowed && hangarWindow != null && statusText != null)
                statusText.text = Localisation.Get("Menu.GliderCannotFly");
            Tarnwick.Presentation.SoundManager.instance?.PlayClick2();
            return;
        }
        Click();
        string scene = courses[country].scene;
        if (check.needsPurchase)
        {
            if (buyPanel == null)
            {
                Log.Warning("Level list: no energy purchase panel; chapter " + (chapter + 1) + " of " + scene + " is not started unpaid.");
                return;
            }
            paying = (scene, chapter);
            buyPanel.gameObject.SetActive(true);
            buyPanel.Init(scene, chapter);
            return;
        }
        Launch(scene, chapter, challenge);
    }

    private void Launch(string scene, int chapterNumber, int challengeNumber)
    {
        if (hangarWindow != null)
        {
            WriteChoice(scene, chapterNumber, challengeNumber);
            hangarWindow.OnChoiceWritten();
            return;
        }
        var store = SaveGameController.instance;
        int glider = store.GetFlightGliderIndex();
        if (glider < 0)
            return;
        store.PrepareFlight(glider);
        WriteChoice(scene, chapterNumber, challengeNumber);
        SceneManager.LoadScene(scene);
    }

    /// <summary>The purchase panel took the price: the paid chapter starts.</summary>
    public void OnChapterPaid()
    {
        if (paying is not { } paid)
            return;
        paying = null;
        Launch(paid.scene, paid.chapter, -1);
    }

    /// <summary>The panel found the energy short after all (it has no shop to send the player to here).</summary>
    public void OnEnergyShort()
    {
        paying = null;
        RefreshStatus();
        // In the hangar the shop is a panel away.
        hangarWindow?.OnGoToShop();
    }

    public static void WriteChoice(string scene, int chapterNumber, int challengeNumber)
    {
        Preferences.SetString(PreferenceKeys.GameLevel, scene);
        Preferences.SetString(PreferenceKeys.GameType, challengeNumber >= 0 ? LevelController.ChallengeType : LevelController.MainType);
        Preferences.SetInt(PreferenceKeys.ChapterNumber, chapterNumber);
        Preferences.SetInt(PreferenceKeys.ChallengeNumber, Math.Max(0, challengeNumber));
        Preferences.SetString(PreferenceKeys.SelectedCountry, scene);
        Preferences.SetInt(PreferenceKeys.SelectedChapter, chapterNumber);
        Preferences.Save();
    }

    public void OnOptionsClicked()
    {
        Click();
        optionsPanel?.SetActive(true);
    }

    /// <summary>The chosen country's postcard and its reward delivery.</summary>
    public void OnPostcardClicked()
    {
        if (postcard == null || !PostcardAvailable())
            return;
        Click();
        string scene = courses[country].scene;
        postcard.ShowCard(scene, postcard.gachaRewardController?.GetRewardsForCountry(scene));
    }

    /// <summary>As on the club map: a country's postcard is there once the player has reached the country.</summary>
    public bool PostcardAvailable() => (uint)country < (uint)courses.Count && PlayRules.IsCountryUnlocked(Scenes(), country);

    /// <summary>The Quit button and Escape: asks first, so a stray key does not end the game.</summary>
    public void OnQuitClicked()
    {
        Click();
        Tarnwick.Presentation.UIHelper.CreateDialogWindow(Localisation.Get("Menu.QuitAsk"))
            .HideCloseButton()
            .HideOkButton()
            .ShowDialogButtons()
            .SetPositiveEvent(gameObject, nameof(OnQuitConfirmed));
    }

    public void OnQuitConfirmed() => Application.Quit();

    // Messages of the options panel: the level list has no steering to adjust.
    public void OnOptionsClosed() { }

    /// <summary>Rebuilds the three lists for the current choice; locked entries carry a lock.</summary>
    public void Refresh()
    {
        builtRevision = Localisation.Revision;
        var all = Scenes();
        Fill(countryColumn, courses.Count, i => CountryLabel(courses[i].scene), i => i == country, i => !PlayRules.IsCountryUnlocked(all, i),
            i => PlayRules.IsCountryCompleted(all, i), nameof(OnCountrySelected));
        var chapters = (uint)country < (uint)courses.Count ? courses[country].challenges : [];
        var store = SaveGameController.instance;
        string scene = (uint)country < (uint)courses.Count ? courses[country].scene : "";
        bool countryOpen = (uint)country < (uint)courses.Count && PlayRules.IsCountryUnlocked(all, country);
        bool countryDone = countryOpen && PlayRules.IsCountryCompleted(all, country);
        // The last chapter has no checkpoint after it: the finish completes it with the country.
        Fill(chapterColumn, chapters.Length, i => Localisation.Get("Menu.Chapter").Replace("{value}", Number(i + 1)), i => i == chapter,
            i => !countryOpen || !PlayRules.IsChapterUnlocked(scene, i), i => store.GetChapterComplete(scene, i) || (countryDone && i == chapters.Length - 1),
            nameof(OnChapterSelected));
        int challenges = (uint)chapter < (uint)chapters.Length ? chapters[chapter] : 0;
        bool chapterOpen = countryOpen && PlayRules.IsChapterUnlocked(scene, chapter);
        var goals = (uint)country < (uint)courses.Count && (uint)chapter < (uint)courses[country].goals.Length ? courses[country].goals[chapter] : [];
        Fill(challengeColumn, challenges, i => Localisation.Get("Menu.Challenge").Replace("{value}", Number(i + 1)), i => i == challenge, _ => !chapterOpen,
            _ => false, nameof(OnChallengeSelected), i => i < goals.Length ? ChallengeGoal(goals[i]) : "");
        RefreshStatus();
    }

    /// <summary>The status line and the Fly button for the current choice.</summary>
    public void RefreshStatus()
    {
        shownEnergy = SaveGameController.instance.GetEnergyValue();
        if ((uint)country >= (uint)courses.Count)
            return;
        var check = CurrentCheck();
        var store = SaveGameController.instance;
        int glider = store.GetFlightGliderIndex();
        // In the hangar the trolley's glider flies; the window says so on Fly if it cannot.
        if (flyButton != null)
            flyButton.interactable = check.allowed && (hangarWindow != null || glider >= 0);
        if (statusText != null)
            statusText.text = StatusText(check);
        if (gliderNote != null)
            gliderNote.text = GliderNote(glider, store.GetLastActiveGliderIndex());
        bool postcardOpen = PostcardAvailable();
        if (postcardButton != null)
        {
            postcardButton.interactable = postcardOpen;
            postcardButton.transform.Find("Lock")?.gameObject.SetActive(!postcardOpen);
        }
    }

    /// <summary>Nothing while the active glider flies; otherwise why it stays on the ground.</summary>
    public static string GliderNote(int flying, int active)
    {
        if (flying == active)
            return "";
        if (flying < 0)
            return Localisation.Get("Menu.NoGliderCanFly");
        string cockpit = SaveGameController.instance.GetGliderCockpit(active) ?? "";
        string key = CodeNames.CockpitNameKey(cockpit);
        return Localisation.Get("Menu.CockpitNeedsWings").Replace("{cockpit}", Localisation.Has(key) ? Localisation.Get(key) : cockpit);
    }

    private static string ChallengeGoal(string key) => key.Length > 0 && Localisation.Has(key) ? Localisation.Get(key) : "";

    /// <summary>What the player is told about a start: why it is refused, or its price.</summary>
    public static string StatusText(StartCheck check) => check.block switch
    {
        StartBlock.CountryLocked => Localisation.Get("Menu.LockedCountry").Replace("{country}", CountryLabel(check.lockedBy)),
        StartBlock.ChapterLocked => Localisation.Get("Menu.LockedChapter").Replace("{value}", Number(check.lockedChapter + 1)),
        StartBlock.NotEnoughEnergy => Localisation.Get("Menu.NotEnoughEnergy").Replace("{price}", Number(check.price))
            .Replace("{energy}", Number(SaveGameController.instance.GetEnergyValue())),
        _ when check.needsPurchase => Localisation.Get("Menu.ChapterPrice").Replace("{value}", Number(check.price)),
        _ => "",
    };

    private static string Number(long value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Falls back to the raw scene name when there is no translation, so a newly added level still
    /// gets a readable button.
    /// </summary>
    private static string CountryLabel(string scene)
    {
        var key = CodeNames.CountryNameKey(scene);
        return Localisation.Has(key) ? Localisation.Get(key) : scene;
    }

    /// <summary>A small icon at the right end of a button: a tick or a padlock.</summary>
    internal static Image EndBadge(Transform button, string name, Color color, string icon)
    {
        var badge = UIKit.Image(button, name, color, icon);
        badge.raycastTarget = false;
        badge.preserveAspect = true;
        badge.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(40f, 40f), new Vector2(0.5f, 0.5f));
        return badge;
    }

    /// <param name="done">Completed entries carry a tick.</param>
    /// <param name="detail">A second, smaller line under the label (a challenge's goal); taller rows when given.</param>
    private void Fill(Transform? list, int count, Func<int, string> label, Func<int, bool> chosen, Func<int, bool> locked, Func<int, bool> done,
        string handler, Func<int, string>? detail = null)
    {
        if (list == null)
            return;
        Tarnwick.Presentation.UIHelper.DestroyChildren(list);
        float height = detail != null ? 128f : 76f, step = height + 12f;
        for (int i = 0; i < count; i++)
        {
            bool on = chosen(i), shut = locked(i);
            var b = UIKit.Button(list, "Item" + i, "", new Vector2(420f, height), on ? UIKit.ButtonStyle.Primary : UIKit.ButtonStyle.Secondary);
            b.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -height * 0.5f - 2f - i * step), new Vector2(420f, height), new Vector2(0.5f, 0.5f));
            var ink = on ? Palette.Navy : Palette.Paper;
            var text = UIKit.Literal(b.transform, "Label", label(i), UIKit.BodySize, shut ? ink.WithAlpha(0.55f) : ink, TextAnchor.MiddleCenter, heading: true);
            text.shadowColor = on ? Color.Clear : Palette.TextShadow;
            text.rectTransform.Stretch(new Vector4(20f, 4f, 20f, 4f));
            if (detail != null)
            {
                text.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(380f, 48f), new Vector2(0.5f, 0.5f));
                var goal = UIKit.Literal(b.transform, "Goal", detail(i), UIKit.SmallSize - 4, shut ? ink.WithAlpha(0.55f) : ink.WithAlpha(0.9f), TextAnchor.UpperCenter);
                goal.shadowColor = Color.Clear;
                goal.rectTransform.Stretch(new Vector4(24f, 8f, 24f, 58f));
                goal.bestFit = true;
                goal.minFontSize = 14;
            }
            if (done(i) && !shut)
                EndBadge(b.transform, "Tick", on ? Palette.Navy : Palette.Teal, "UI/Icons/Check");
            // Still selectable, so the status line can say what opens it.
            if (shut)
                EndBadge(b.transform, "Lock", ink, "UI/Icons/Lock");
            b.onClick.AddPersistent(this, handler, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}

/// <summary>
/// The level list's gold and energy counters with the countdown to the next energy point, and the
/// badge that says a delivery is ready to collect.
/// </summary>
public sealed class LevelMenuCurrencies : Behaviour
{
    public Text? goldText;
    public Text? scrapText;
    public Text? energyText;
    public Text? timeForNextEnergyText;
    public Image? timeForNextEnergyProgress;
    public GameObject? nextEnergyProgress;
    public GameObject? readyBadge;

    [NonSerialized] private TimeBonusController? timeBonus;
    [NonSerialized] private long shownGold = long.MinValue, shownScrap = long.MinValue, shownEnergy = long.MinValue, shownMax = long.MinValue;

    protected override void OnEnable()
    {
        // The instance is kept so that OnDisable unsubscribes from the same object that was
        // subscribed to here.
        timeBonus = TimeBonusController.instance;
        timeBonus.OnAccumulatedEnergyValueChanged += Refresh;
        timeBonus.OnRequiredTimeForNextEnergyPointChanged += OnNextEnergyTime;
        timeBonus.OnGachaFinished += OnDeliveryReady;
        // Energy earned while away is credited as the menu opens.
        timeBonus.OnDisposeAccumulatedEnergy();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (timeBonus != null)
        {
            timeBonus.OnAccumulatedEnergyValueChanged -= Refresh;
            timeBonus.OnRequiredTimeForNextEnergyPointChanged -= OnNextEnergyTime;
            timeBonus.OnGachaFinished -= OnDeliveryReady;
        }
        // Dropping the reference makes a repeated disable harmless and turns the working-state
        // call in Refresh into a no-op until the next enable.
        timeBonus = null;
    }

    protected override void Update()
    {
        // Gold and energy also change by collecting a delivery.
        Refresh();
        // Update only ever hides the badge, once the save reports no reward to collect. Showing it
        // is left to the delivery event.
        if (readyBadge != null && readyBadge.activeSelf && !SaveGameController.instance.GetGachaRewardEnable())
            readyBadge.SetActive(false);
    }

    public void Refresh()
    {
        var store = SaveGameController.instance;
        long gold = store.GetGoldValue(), energy = store.GetEnergyValue(), max = store.GetMaxEnergyValue();
        if (goldText != null && gold != shownGold)
        {
            shownGold = gold;
            goldText.text = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        long scrap = store.GetScrapValue();
        if (scrapText != null && scrap != shownScrap)
        {
            shownScrap = scrap;
            scrapText.text = scrap.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (energyText != null && (energy != shownEnergy || max != shownMax))
        {
            shownEnergy = energy;
            shownMax = max;
            energyText.text = energy.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + max.ToString(System.Globalization.CultureInfo.InvariantCulture);
            nextEnergyProgress?.SetActive(energy < max);
            // Centred when full; above the countdown while it runs.
            var at = energyText.rectTransform.anchoredPosition;
            energyText.rectTransform.anchoredPosition = new System.Numerics.Vector2(at.X, energy < max ? 13f : 0f);
            timeBonus?.CheckWorkingState();
        }
    }

    private void OnNextEnergyTime(string timeLeft, float progress)
    {
        if (timeForNextEnergyText != null)
            timeForNextEnergyText.text = timeLeft;
        if (timeForNextEnergyProgress != null)
            timeForNextEnergyProgress.fillAmount = progress;
    }

    /// <summary>
    /// The country is ignored: one badge stands for a delivery from any of them.
    /// </summary>
    private void OnDeliveryReady(string country) => readyBadge?.SetActive(true);
}
