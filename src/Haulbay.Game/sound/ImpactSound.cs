using System.Numerics;
using Haulbay.Engine;

/// <summary>
/// A thump when the body it sits on hits something: each fixed step the body's change of velocity,
/// less what gravity gave it, is the blow it took; a blow sharper than driving, braking or the
/// springs can give is an impact, played as loud as its impulse (mass times the change) against
/// <see cref="FullImpulse"/>. Walls, kerbs, traffic and cargo landing all reach a body this way.
/// </summary>
public class ImpactSound : Component
{
    /// <summary>Changes of speed in one step below this (m/s) are driving, not a blow.</summary>
    public float threshold = 0.6f;

    /// <summary>The impulse (N·s) that sounds at full volume.</summary>
    public float FullImpulse = 9000f;

    public AudioClip? clip;

    /// <summary>Quickest repeat, so one crash's contacts over a few steps are one thump.</summary>
    public float minInterval = 0.08f;

    /// <summary>
    /// Cargo on a truck: a scrape each <see cref="ScrapeInterval"/> while it slides over the bed
    /// (moving along the bed faster than <see cref="ScrapeFrom"/> m/s, not lifting off it); none: no scrape.
    /// </summary>
    public AudioClip? scrapeClip;
    public const float ScrapeFrom = 0.35f, ScrapeInterval = 0.15f;

    private Rigidbody? body, carrier;
    private float sinceScrape = float.PositiveInfinity;

    /// <summary>Scrapes played so far.</summary>
    public int Scrapes { get; private set; }
    private AudioSource? source;
    private Vector3 lastVelocity, lastPosition;
    private bool primed;
    private float sinceLast = float.PositiveInfinity;

    /// <summary>The last impact's impulse and volume (0 before the first).</summary>
    public float LastImpulse { get; private set; }
    public float LastVolume { get; private set; }

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        if (scrapeClip != null) carrier = Transform.Parent?.GameObject.GetComponentInParent<Rigidbody>();
        clip ??= SoundClips.Thump;
        source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
    }

    protected override void FixedUpdate()
    {
        if (body == null || source == null) return;
        var v = body.Velocity;
        var p = body.Position;
        float dt = Time.FixedDeltaTime;
        sinceLast += dt;
        // A body put somewhere else (a reset, a respawn) jumped rather than moved: no blow.
        bool jumped = (p - lastPosition - lastVelocity * dt).LengthSquared() > 0.25f;
        if (!primed || body.IsKinematic || jumped)
        {
            lastVelocity = v;
            lastPosition = p;
            primed = !body.IsKinematic;
            return;
        }
        var gravity = body.UseGravity ? PhysicsWorld.Current?.Gravity ?? new Vector3(0f, -9.81f, 0f) : Vector3.Zero;
        float blow = (v - lastVelocity - gravity * dt).Length();
        lastVelocity = v;
        lastPosition = p;
        Scrape(v, p, dt);
        if (blow < threshold || sinceLast < minInterval) return;
        sinceLast = 0f;
        LastImpulse = body.Mass * blow;
        LastVolume = Math.Clamp(LastImpulse / FullImpulse, 0.03f, 1f);
        source.PlayOneShot(clip!, LastVolume);
    }

    private void Scrape(Vector3 v, Vector3 p, float dt)
    {
        sinceScrape += dt;
        if (carrier == null || scrapeClip == null || source == null || !carrier.IsAlive) return;
        // The bed's own velocity under the item, and the item's motion against it.
        var bed = carrier.Velocity + Vector3.Cross(carrier.AngularVelocity, p - carrier.Position);
        var rel = v - bed;
        var up = Vector3.Transform(Vector3.UnitY, carrier.Rotation);
        float lift = Vector3.Dot(rel, up);
        float slide = (rel - up * lift).Length();
        if (slide < ScrapeFrom || MathF.Abs(lift) > 0.5f || sinceScrape < ScrapeInterval) return;
        sinceScrape = 0f;
        Scrapes++;
        source.PlayOneShot(scrapeClip, Math.Clamp(slide / 3f, 0.1f, 0.7f));
    }
}
