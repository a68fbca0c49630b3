using System.Numerics;
using Haulbay.Engine;

/// <summary>
/// A person's figure: the body and the two legs hinged at the hip. <see cref="Stride"/> swings
/// the legs with the walking speed, so feet keep pace with the ground; standing, they come together.
/// </summary>
public class PersonFigure : Component
{
    /// <summary>Metres covered in one full stride (left and right foot once each).</summary>
    public const float StrideLength = 1.3f;

    /// <summary>Largest swing of a leg either side of straight down at a full walk, radians.</summary>
    public const float MaxSwing = 0.45f;

    public Transform? Body, LegLeft, LegRight;

    private float phase;
    private float swing;

    /// <summary>How far the legs are apart now, radians (0 when standing still).</summary>
    public float Swing => swing * MathF.Sin(phase);

    /// <summary>Advances the walk by <paramref name="speed"/> (m/s) over <paramref name="dt"/> seconds.</summary>
    public void Stride(float speed, float dt)
    {
        if (dt <= 0f) return;
        phase += MathF.Tau * speed * dt / StrideLength;
        if (phase > MathF.Tau) phase -= MathF.Tau;
        // The swing grows with the pace up to a brisk walk, and settles when the person stops.
        float want = MaxSwing * Math.Clamp(speed / 1.4f, 0f, 1f);
        swing += (want - swing) * (1f - MathF.Exp(-8f * dt));
        float a = swing * MathF.Sin(phase);
        if (LegLeft != null) LegLeft.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
        if (LegRight != null) LegRight.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        // A slight rise and fall with each step.
        if (Body != null) Body.LocalPosition = new Vector3(0f, 0.025f * swing / MaxSwing * MathF.Abs(MathF.Cos(phase)), 0f);
    }
}
