using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content.Scenes;

/// <summary>Circles a point at a fixed radius and height, always looking at it.</summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 target;
    public float radius = 20f;
    public float height = 6f;
    public float degreesPerSecond = 8f;
    public float startAngle = 200f;

    protected override void LateUpdate()
    {
        float angle = (startAngle + Time.time * degreesPerSecond) * Mathf.Deg2Rad;
        transform.position = target + new Vector3(MathF.Sin(angle) * radius, height, MathF.Cos(angle) * radius);
        transform.LookAt(target);
    }
}

/// <summary>Lets a display model float gently on its stand.</summary>
public sealed class DisplayBob : Behaviour
{
    public float amplitude = 0.15f;
    public float period = 4f;
    private Vector3 rest;

    protected override void Start() => rest = transform.position;

    protected override void Update()
    {
        float phase = Time.time * MathF.Tau / period;
        transform.position = rest + new Vector3(0f, MathF.Sin(phase) * amplitude, 0f);
    }
}

/// <summary>The demonstration ends with Escape.</summary>
public sealed class QuitOnEscape : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
            Application.Quit();
    }
}
