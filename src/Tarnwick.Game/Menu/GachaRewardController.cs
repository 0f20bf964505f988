using Brisalon;
using Tarnwick.Engine;
using Tarnwick.Gameplay;

namespace Tarnwick.Menu;

/// <summary>The reward table of one country's delivery and how many rewards one delivery draws from it.</summary>
[Serializable]
public sealed class RewardsCountry
{
    public string countryName = "";
    public List<Reward> rewards = new();
    public int rewardsCount = 1;
}

/// <summary>The countries' delivery reward tables; draws a finished delivery's rewards into a new chest.</summary>
public sealed class GachaRewardController : Behaviour
{
    public List<RewardsCountry> countryRewards = new();
    public GameObject? gachaTemplate;
    /// <summary>Where the chest window's template is loaded from when it is first needed (not while the scene opens).</summary>
    public string? gachaTemplatePath;
    /// <summary>Makes the tables when they are first needed, when <see cref="countryRewards"/> is left empty.</summary>
    public Func<List<RewardsCountry>>? rewardTables;

    public List<Reward>? GetRewardsForCountry(string countryCode)
        => Tables().Find(c => c.countryName == countryCode)?.rewards;

    private List<RewardsCountry> Tables()
    {
        if (countryRewards.Count == 0 && rewardTables != null)
        {
            countryRewards = rewardTables();
            rewardTables = null;
        }
        return countryRewards;
    }

    private GameObject? Template()
    {
        if (gachaTemplate == null && !string.IsNullOrEmpty(gachaTemplatePath) && Resources.Exists(gachaTemplatePath))
            gachaTemplate = Resources.Load<GameObject>(gachaTemplatePath);
        return gachaTemplate;
    }

    /// <summary>
    /// Draws the delivery's rewards (each uniformly from the table, repeats allowed), shows and
    /// grants them in a chest, and ends the delivery, also when the country has no table.
    /// </summary>
    public GachaCanvasController? OnGachaFinished(string country)
    {
        GachaCanvasController? chest = null;
        var record = Tables().Find(c => c.countryName == country);
        var template = Template();
        if (record == null)
            Log.Warning("No delivery rewards are set for '" + country + "'; the delivery ends without a chest.");
        else if (record.rewards.Count > 0 && template != null)
        {
            var drawn = new List<Reward>(record.rewardsCount);
            for (int i = 0; i < record.rewardsCount; i++)
                drawn.Add(record.rewards[Random.Range(0, record.rewards.Count)]);
            chest = Instantiate(template).GetComponent<GachaCanvasController>();
            chest?.SetDataAndShow(drawn, record.rewardsCount, saveRewards: true);
        }
        TimeBonusController.instance.DisableGachaTime();
        return chest;
    }
}
