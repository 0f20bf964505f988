using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Presentation;

/// <summary>
/// Sparkles for the interface, made of the element's child images: a burst that flies out from
/// the middle and falls away each time the element is shown, or a slow drift that rises and
/// twinkles for as long as it is shown.
/// </summary>
public sealed class UIParticleField : Behaviour
{
    public enum Mode { Burst, Drift }

    public Mode mode = Mode.Burst;
    /// <summary>Reference pixels per second.</summary>
    public float minSpeed = 380f, maxSpeed = 900f;
    public float gravity = -1100f;
    public float minLife = 0.9f, maxLife = 1.7f;
    /// <summary>The drift's field, centred on the element, in reference pixels.</summary>
    public Vector2 area = new(1600f, 900f);

    [NonSerialized] private RectTransform[] pieces = [];
    [NonSerialized] private Graphic?[] graphics = [];
    [NonSerialized] private float[] alphas = [];
    [NonSerialized] private Vector2[] velocity = [];
    [NonSerialized] private float[] age = [], life = [], spin = [], phase = [];

    protected override void Awake()
    {
        int n = transform.childCount;
        pieces = new RectTransform[n];
        graphics = new Graphic?[n];
        alphas = new float[n];
        velocity = new Vector2[n];
        age = new float[n];
        life = new float[n];
        spin = new float[n];
        phase = new float[n];
        for (int i = 0; i < n; i++)
        {
            var child = transform.GetChild(i).gameObject;
            pieces[i] = child.GetComponent<RectTransform>() ?? child.AddComponent<RectTransform>();
            graphics[i] = child.GetComponent<Graphic>();
            alphas[i] = graphics[i]?.color.a ?? 1f;
        }
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < pieces.Length; i++)
            Launch(i, scattered: true);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < pieces.Length; i++)
        {
            age[i] += dt;
            if (mode == Mode.Burst)
                StepBurst(i, dt);
            else
                StepDrift(i, dt);
        }
    }

    private void Launch(int i, bool scattered)
    {
        var piece = pieces[i];
        age[i] = 0f;
        life[i] = Random.Range(minLife, maxLife);
        spin[i] = Random.Range(-240f, 240f);
        phase[i] = Random.Range(0f, MathF.Tau);
        if (mode == Mode.Burst)
        {
            // Mostly upwards, so the sparkles fountain out of the chest rather than spray evenly.
            float angle = Random.Range(15f, 165f) * MathF.PI / 180f;
            velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Random.Range(minSpeed, maxSpeed);
            piece.anchoredPosition = Vector2.Zero;
        }
        else
        {
            velocity[i] = new Vector2(Random.Range(-20f, 20f), Random.Range(minSpeed, maxSpeed));
            float y = scattered ? Random.Range(-0.5f, 0.5f) : -0.5f;
            piece.anchoredPosition = new Vector2(Random.Range(-0.5f, 0.5f) * area.X, y * area.Y);
        }
        piece.gameObject.transform.localEulerAngles = new Vector3(0f, 0f, Random.Range(0f, 360f));
        SetAlpha(i, mode == Mode.Burst ? alphas[i] : 0f);
    }

    private void StepBurst(int i, float dt)
    {
        var piece = pieces[i];
        if (age[i] >= life[i])
        {
            SetAlpha(i, 0f);
            return;
        }
        velocity[i].Y += gravity * dt;
        velocity[i] *= MathF.Max(0f, 1f - 0.8f * dt);
        piece.anchoredPosition += velocity[i] * dt;
        Turn(piece, spin[i] * dt);
        float t = age[i] / life[i];
        SetAlpha(i, alphas[i] * (1f - t * t));
    }

    private void StepDrift(int i, float dt)
    {
        var piece = pieces[i];
        piece.anchoredPosition += velocity[i] * dt;
        Turn(piece, spin[i] * 0.25f * dt);
        if (piece.anchoredPosition.Y > area.Y * 0.5f)
            Launch(i, scattered: false);
        float twinkle = 0.55f + 0.45f * MathF.Sin(age[i] * 3f + phase[i]);
        // Fade in at the bottom and out at the top of the field.
        float height = Math.Clamp(piece.anchoredPosition.Y / area.Y + 0.5f, 0f, 1f);
        float edge = MathF.Min(1f, MathF.Min(height, 1f - height) * 6f);
        SetAlpha(i, alphas[i] * twinkle * edge);
    }

    private static void Turn(RectTransform piece, float degrees) => piece.gameObject.transform.Rotate(new Vector3(0f, 0f, degrees));

    private void SetAlpha(int i, float alpha)
    {
        if (graphics[i] is { } g)
            g.SetAlpha(alpha);
    }
}
