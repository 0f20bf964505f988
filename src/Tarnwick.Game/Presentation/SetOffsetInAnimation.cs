using Tarnwick.Engine;
using LegacyAnimation = Tarnwick.Engine.Animation.Animation;

namespace Tarnwick.Presentation;

/// <summary>Starts its object's default clip part-way through, so a row of copies does not move in step.</summary>
public sealed class SetOffsetInAnimation : Behaviour
{
    /// <summary>Where in the clip to start, 0–1 of its length.</summary>
    public float offsetNormalized;

    [NonSerialized] private LegacyAnimation? player;

    protected override void Awake()
    {
        player = GetComponent<LegacyAnimation>();
        if (player == null)
            Log.Error("SetOffsetInAnimation on '" + name + "' needs an Animation on the same object");
        Apply();
    }

    // A player listed after this component rewinds its clip when it is enabled; set the time again.
    protected override void Start() => Apply();

    private void Apply()
    {
        var clip = player ? player!.clip : null;
        if (clip == null)
            return;
        var state = player![clip.name];
        if (state != null)
            state.time = offsetNormalized * clip.length;
    }
}
