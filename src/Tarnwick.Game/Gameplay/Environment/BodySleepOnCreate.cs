using Tarnwick.Engine;

namespace Tarnwick.Gameplay;

/// <summary>Puts a prop's body to sleep when it is created, so stacked props wait still until something hits them.</summary>
public sealed class BodySleepOnCreate : Behaviour
{
    protected override void Start() => GetComponent<Rigidbody>()?.Sleep();
}
