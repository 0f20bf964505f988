using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Presentation;

/// <summary>
/// Types its text out one character every <see cref="SecondsPerCharacter"/>; "_" in the text
/// breaks the line.
/// </summary>
public sealed class TextWriteAnimator : Behaviour
{
    public const float SecondsPerCharacter = 0.024f;

    /// <summary>The text's localisation key; empty takes the text the component already shows.</summary>
    public string localisationKey = "";

    [NonSerialized] private Text? label;
    [NonSerialized] private string characters = "";
    [NonSerialized] private int shown;
    [NonSerialized] private float accumulated;
    [NonSerialized] private bool typing;

    protected override void Awake() => OnLoadTextFromManager();

    /// <summary>Reads the text in the current language, keeps it for typing and empties the component.</summary>
    public void OnLoadTextFromManager()
    {
        label ??= GetComponent<Text>();
        if (label == null)
        {
            Log.Error("TextWriteAnimator on '" + name + "' needs a Text on the same object");
            return;
        }
        if (!string.IsNullOrEmpty(localisationKey))
            label.text = Localisation.Get(localisationKey);
        characters = label.text.Replace('_', '\n');
        label.text = "";
        shown = 0;
    }

    public void StartAnimation()
    {
        if (label == null)
            return;
        label.text = "";
        shown = 0;
        accumulated = 0f;
        typing = true;
    }

    protected override void Update()
    {
        if (!typing)
            return;
        int n = (int)MathF.Floor(accumulated / SecondsPerCharacter);
        if (n > 0)
            accumulated -= n * SecondsPerCharacter;
        accumulated += Time.deltaTime;
        if (n > 0)
        {
            shown = Math.Min(shown + n, characters.Length);
            label!.text = characters[..shown];
        }
        if (shown >= characters.Length)
            typing = false;
    }
}
