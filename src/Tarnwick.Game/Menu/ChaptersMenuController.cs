using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Presentation;

namespace Tarnwick.Menu;

/// <summary>
/// A country's chapter buttons: later chapters unlock as the one before is completed, a gold
/// chain fills with the progress and a cup marks a completed country. Pressing an unlocked
/// chapter raises <see cref="OnSelectedChapter"/>.
/// </summary>
public sealed class ChaptersMenuController : Behaviour
{
    public static readonly float[] chainValues = [0f, 0.25f, 0.5f, 0.75f];

    /// <summary>
    /// One per chapter, in order, each bound to <see cref="OnChapterButtonClicked"/> with its number;
    /// from the second on, children 0 and 1 show when unlocked and child 2 is the lock.
    /// </summary>
    public List<Button> chapterButtons = new();
    public Image? goldChain;
    public GameObject? cup;

    [NonSerialized] public int currentChapter;
    [NonSerialized] public string currentCountry = "";

    public event Action<int>? OnSelectedChapter;

    public void RefreshChaptersMenu(string country)
    {
        currentCountry = country;
        var store = SaveGameController.instance;
        int highest = 0;
        for (int k = 1; k < chapterButtons.Count; k++)
        {
            bool unlocked = store.GetChapterComplete(country, k - 1);
            var t = chapterButtons[k].transform;
            for (int child = 0; child < t.childCount && child < 3; child++)
                t.GetChild(child).gameObject.SetActive(child < 2 ? unlocked : !unlocked);
            if (unlocked)
                highest = k;
        }
        bool completed = store.IsCountryCompleted(country);
        if (goldChain != null)
            goldChain.fillAmount = completed ? 1f : chainValues[Math.Min(highest, chainValues.Length - 1)];
        cup?.SetActive(completed);
    }

    /// <summary>Also stops every button's pulse and, when asked, pulses the given chapter's button.</summary>
    public void RefreshChaptersMenu(string country, int chapter, bool needSelectChapter)
    {
        RefreshChaptersMenu(country);
        currentChapter = chapter;
        for (int i = 0; i < chapterButtons.Count; i++)
        {
            var pulse = chapterButtons[i].GetComponent<UIScaleAnimator>();
            if (pulse == null)
                continue;
            pulse.StopAnimation();
            if (needSelectChapter && i == chapter)
                pulse.StartAnimation();
        }
    }

    public void LockButtons()
    {
        foreach (var button in chapterButtons)
            button.interactable = false;
    }

    public void OnChapterButtonClicked(int chapterNumber)
    {
        if (OnSelectedChapter == null)
            return;
        SoundManager.instance?.PlayClick2();
        if (chapterNumber == 0 || SaveGameController.instance.GetChapterComplete(currentCountry, chapterNumber - 1))
            OnSelectedChapter(chapterNumber);
        else
            UIHelper.ShowInfo("Info.NeedToCompletePrevChapter");
    }
}
