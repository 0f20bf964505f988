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
    /// <summary>The empty chain under the gold one, sized with it.</summary>
    public Image? chainTrack;
    public GameObject? cup;

    /// <summary>Chapters of the course shown; 0 uses every button.</summary>
    [NonSerialized] public int chapterCount;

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
            bool unlocked = PlayRules.IsChapterUnlocked(country, k);
            var t = chapterButtons[k].transform;
            for (int child = 0; child < t.childCount && child < 3; child++)
                t.GetChild(child).gameObject.SetActive(child < 2 ? unlocked : !unlocked);
            if (unlocked)
                highest = k;
        }
        bool completed = store.IsCountryCompleted(country);
        if (goldChain != null)
            goldChain.fillAmount = completed ? 1f : ChainFill(highest);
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

    /// <summary>
    /// The chain's fill with chapters up to <paramref name="highest"/> unlocked: a quarter per chapter
    /// on a course of four, and the same share of the chain's length on a shorter one.
    /// </summary>
    public float ChainFill(int highest)
    {
        int count = chapterCount > 0 ? chapterCount : chapterButtons.Count;
        if (count == chainValues.Length)
            return chainValues[Math.Clamp(highest, 0, chainValues.Length - 1)];
        return count > 0 ? Math.Clamp(highest, 0, count) / (float)count : 0f;
    }

    /// <summary>Shows the first <paramref name="count"/> buttons and runs the chain from the first of them to the cup after the last.</summary>
    public void SetChapterCount(int count)
    {
        chapterCount = Math.Clamp(count, 0, chapterButtons.Count);
        for (int i = 0; i < chapterButtons.Count; i++)
            chapterButtons[i].gameObject.SetActive(i < chapterCount);
        if (chapterButtons.Count < 2)
            return;
        var first = chapterButtons[0].rectTransform;
        float step = chapterButtons[1].rectTransform.anchoredPosition.X - first.anchoredPosition.X;
        float length = step * chapterCount;
        foreach (var chain in new[] { goldChain, chainTrack })
        {
            if (chain != null)
                chain.rectTransform.sizeDelta = new System.Numerics.Vector2(length, chain.rectTransform.sizeDelta.Y);
        }
        if (cup?.GetComponent<RectTransform>() is { } cupRect)
            cupRect.anchoredPosition = new System.Numerics.Vector2(first.anchoredPosition.X + length, cupRect.anchoredPosition.Y);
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
        if (PlayRules.IsChapterUnlocked(currentCountry, chapterNumber))
            OnSelectedChapter(chapterNumber);
        else
            UIHelper.ShowInfo("Info.NeedToCompletePrevChapter");
    }
}
