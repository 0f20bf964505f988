namespace Tarnwick.Engine.Animation;

internal interface IAnimatedComponent
{
    int animationSlot { get; set; }

    void Advance(float scaledDelta);
}

/// <summary>
/// Advances every enabled animator and legacy player once per frame, in the order they were
/// enabled. Members enabled during the pass start next frame; members disabled during it are skipped.
/// </summary>
internal sealed class AnimationSystem : EngineSystem
{
    private static AnimationSystem? cached;

    private readonly EngineRuntime owner;
    private IAnimatedComponent?[] members = new IAnimatedComponent?[64];
    private int count;
    private bool holes;

    public AnimationSystem(EngineRuntime owner) => this.owner = owner;

    /// <summary>The system of the current world, added to it if the host did not.</summary>
    public static AnimationSystem Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (cached == null || cached.owner != runtime)
                cached = runtime.GetSystem<AnimationSystem>() ?? runtime.AddSystem(new AnimationSystem(runtime));
            return cached;
        }
    }

    public static AnimationSystem? CurrentOrNull
    {
        get
        {
            var runtime = EngineRuntime.CurrentOrNull;
            return runtime == null ? null : Current;
        }
    }

    public void Add(IAnimatedComponent member)
    {
        if (member.animationSlot >= 0)
            return;
        if (count == members.Length)
            Array.Resize(ref members, count * 2);
        member.animationSlot = count;
        members[count++] = member;
    }

    public void Remove(IAnimatedComponent member)
    {
        int slot = member.animationSlot;
        if (slot < 0 || slot >= count || members[slot] != member)
            return;
        member.animationSlot = -1;
        // Closed up before the next pass, so a pass never sees members move.
        members[slot] = null;
        holes = true;
    }

    protected internal override void OnAnimate(float dt)
    {
        if (holes)
            Compact();
        int end = count;
        for (int i = 0; i < end; i++)
        {
            var m = members[i];
            if (m == null)
                continue;
            try
            {
                m.Advance(dt);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Animating '" + ((Component)m).name + "'");
            }
        }
    }

    public override void Dispose()
    {
        for (int i = 0; i < count; i++)
        {
            if (members[i] != null)
                members[i]!.animationSlot = -1;
        }
        Array.Clear(members);
        count = 0;
        if (cached == this)
            cached = null;
    }

    // Keeps the enabling order, so animators that drive one another behave the same every frame.
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var m = members[read];
            if (m == null)
                continue;
            m.animationSlot = write;
            members[write++] = m;
        }
        Array.Clear(members, write, count - write);
        count = write;
        holes = false;
    }
}
