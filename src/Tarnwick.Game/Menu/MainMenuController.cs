using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Menu;

/// <summary>The hangar's scene side: camera, trolleys, glider models, floor transitions, the launch.</summary>
public sealed class MainMenuController : Behaviour
{
    public const string GateIdleClip = "BramaLoopAnim";
    public const string GateOpenClip = "BramaOtwieraAnim";

    public MenuTrolleysController? trolleysController;
    public List<Animation> gateObjects = new();
    public Color finishFogColor = new(0.85f, 0.9f, 0.95f);
    public float finishFogStartDistance = 2f;
    public float finishFogEndDistance = 12f;
    public GameObject? photoStudioTemplate;
}
