using Tarnwick.Engine;

namespace Tarnwick.Content.Levels;

/// <summary>
/// Put by the level builder on every object a level trigger aims at: the trigger sends its event
/// with a text, and this hands "OnSetActive" on as a flag to the object's own behaviours (an
/// object thrower that starts when the glider comes near).
/// </summary>
public sealed class LevelSwitch : Behaviour
{
    public void OnSetActive(string value)
    {
        bool on = bool.TryParse(value, out var flag) ? flag : value.Trim() != "0";
        gameObject.SendMessage(nameof(OnSetActive), on);
    }
}
