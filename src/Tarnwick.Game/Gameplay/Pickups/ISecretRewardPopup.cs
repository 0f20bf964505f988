using Brisalon;

namespace Tarnwick.Gameplay;

/// <summary>The short popup ("SecretRewardPopup") that announces what a secret or blueprint held.</summary>
public interface ISecretRewardPopup
{
    /// <summary>Shows the first of the rewards under the header.</summary>
    void OnInit(Reward[] rewards, string headerText);

    void OnInit(Reward reward, string headerText);
}
