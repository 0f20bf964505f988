using Tarnwick.Engine;

namespace Tarnwick.Gameplay;

/// <summary>Settings for laying a row of coins along a path while a level is authored; nothing happens in flight.</summary>
public sealed class BezierCoin : Behaviour
{
    public GameObject? coinTemplate;
    /// <summary>Metres between neighbouring coins along the path.</summary>
    public float distanceToNextCoin = 10f;
    /// <summary>Sideways shift from the path, as a share of its width.</summary>
    public float splineOffsetFactor;
}
