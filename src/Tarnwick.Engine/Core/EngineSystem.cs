namespace Tarnwick.Engine;

/// <summary>
/// An engine service that takes part in the frame (input, physics, animation, audio, rendering).
/// Systems run in the order they were added, at the points of the frame named by their hooks.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    /// <summary>Start of the frame, before fixed steps: input is read here.</summary>
    protected internal virtual void OnFrameStart() { }

    /// <summary>Inside each fixed step, after FixedUpdate: physics steps and reports contacts here.</summary>
    protected internal virtual void OnFixedStep(float dt) { }

    /// <summary>After routines and delayed calls: animators advance here.</summary>
    protected internal virtual void OnAnimate(float dt) { }

    /// <summary>After LateUpdate: the frame is drawn here.</summary>
    protected internal virtual void OnRender() { }

    /// <summary>After end-of-frame routines and destruction.</summary>
    protected internal virtual void OnFrameEnd() { }

    /// <summary>Before the objects of the old scene are destroyed on a scene change.</summary>
    protected internal virtual void OnSceneUnloading() { }

    public virtual void Dispose() { }
}
