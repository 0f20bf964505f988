using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Glider;

/// <summary>Authored data naming where an actor is attached; it has no behaviour of its own.</summary>
public sealed class ActorAttach : Behaviour
{
    [Serializable]
    public sealed class AttachTo
    {
        public string baseClassName = "";
        public string baseActorName = "";
        public string boneName = "";
        public Vector3 offset;
        public Quaternion rotation = Quaternion.Identity;
    }

    public AttachTo attachTo = new();
}
