using Tarnwick.Engine;

namespace Tarnwick.Content.Hangar;

/// <summary>
/// Stops drawing the floor the camera cannot see: the build floor's room is hidden under the select
/// floor while the lift table closes the well and the camera is above it, and the hall above is
/// only fog seen from the build floor. The software rasteriser pays for every hidden pixel drawn.
/// </summary>
public sealed class FloorCulling : Behaviour
{
    /// <summary>Below this the camera is in or under the slab and looks into the build floor.</summary>
    public const float LowerFloorFrom = 0.3f;

    /// <summary>Below this the hall above is past the build floor's fog.</summary>
    public const float UpperFloorUntil = -2.4f;

    public Transform? viewer;
    public Transform? lift;
    public float liftRestY;
    public GameObject[] lowerFloor = [];
    public GameObject[] upperFloor = [];

    private int lowerShown = -1, upperShown = -1;

    protected override void LateUpdate()
    {
        if (viewer == null)
            return;
        float y = viewer.position.Y;
        bool wellOpen = lift != null && lift.position.Y < liftRestY - 0.02f;
        Show(lowerFloor, y < LowerFloorFrom || wellOpen, ref lowerShown);
        Show(upperFloor, y > UpperFloorUntil, ref upperShown);
    }

    private static void Show(GameObject[] objects, bool visible, ref int shown)
    {
        int want = visible ? 1 : 0;
        if (shown == want)
            return;
        shown = want;
        foreach (var go in objects)
        {
            if (go != null)
                go.SetActive(visible);
        }
    }
}
