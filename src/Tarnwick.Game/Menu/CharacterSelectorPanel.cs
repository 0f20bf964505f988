using Tarnwick.Data;
using Tarnwick.Engine;
using Tarnwick.Presentation;

namespace Tarnwick.Menu;

/// <summary>
/// The choice of pilot: a portrait per character, the chosen one marked. Choosing saves the pilot
/// at once, raises <see cref="OnCharacterSelected"/> and tells the hangar's canvas.
/// </summary>
public sealed class CharacterSelectorPanel : Behaviour
{
    public MainMenuCanvas? canvas;
    /// <summary>Per character, in the order of <see cref="GameCharacter"/>: what shows it is the chosen one.</summary>
    public List<GameObject> chosenMarks = new();
    public UIScaleAnimator? openAnimation;

    public event Action<GameCharacter>? OnCharacterSelected;

    [NonSerialized] private bool opening;

    protected override void OnEnable()
    {
        ShowChosen(SaveGameController.instance.GetSelectedGameCharacter());
        opening = MenuStandInPanel.PrepareOpening(openAnimation);
    }

    protected override void Update() => MenuStandInPanel.StartOpening(ref opening, openAnimation);

    /// <summary>A portrait's button, with the character's number.</summary>
    public void OnCharacterButtonClicked(int character)
    {
        if (!Enum.IsDefined((GameCharacter)character))
        {
            Log.Warning("The pilot selector has no character " + character + ".");
            return;
        }
        SoundManager.instance?.PlayClick0();
        Select((GameCharacter)character);
    }

    public void Select(GameCharacter character)
    {
        var store = SaveGameController.instance;
        store.SetGameCharacter(character);
        store.SaveGameData(false);
        ShowChosen(character);
        OnCharacterSelected?.Invoke(character);
        canvas?.SendMessage(nameof(MainMenuCanvas.OnCharacterSelected), character);
    }

    public void OnCloseClicked() => Tell(nameof(MainMenuCanvas.OnPanelCloseButtonClicked));

    public void OnBack() => Tell(nameof(MainMenuCanvas.OnBackPressed));

    private void Tell(string handler)
    {
        if (canvas != null)
            canvas.SendMessage(handler);
        else
            gameObject.SetActive(false);
    }

    private void ShowChosen(GameCharacter character)
    {
        for (int i = 0; i < chosenMarks.Count; i++)
            chosenMarks[i]?.SetActive(i == (int)character);
    }
}
