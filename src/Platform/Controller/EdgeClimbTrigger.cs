using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// A climbable ledge: a box trigger below its edge. While this component and its box are on, a player inside it who
/// faces the ledge and presses jump or forward is lifted onto it. The object's forward (+Z) points over the ledge;
/// the top of the box is the height of the ledge unless <see cref="ledgeTop"/> is set.
/// </summary>
public class EdgeClimbTrigger : Component
{
    /// <summary>Highest point of the ledge; the top face of the box when not set.</summary>
    public Transform? ledgeTop;

    /// <summary>How far past the edge the player ends up, metres.</summary>
    public float stepOver = 0.7f;

    /// <summary>Widest angle, in degrees, between the player's facing and the ledge at which a climb starts.</summary>
    public float facingAngle = 60f;

    public float climbTime = 0.55f;

    /// <summary>Climbs also start by walking forward into the ledge, not only by jumping.</summary>
    public bool climbOnForward = true;

    private BoxCollider? _box;
    private FirstPersonMovement? _inside;

    /// <summary>The player's movement while inside the trigger.</summary>
    public FirstPersonMovement? PlayerInside => _inside;

    /// <summary>Climbs made from this trigger.</summary>
    public int Climbs { get; private set; }

    protected internal override void OnCreated() => _box = Owner.GetComponent<BoxCollider>();

    protected internal override void OnTriggerEnter(Collider other)
    {
        var m = other.Owner.GetComponent<FirstPersonMovement>();
        if (m != null) _inside = m;
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (_inside != null && other.Owner == _inside.Owner) _inside = null;
    }

    protected internal override void OnDisabled() => _inside = null;

    protected internal override void OnUpdate()
    {
        var m = _inside;
        if (m == null || !m.IsAlive || m.IsClimbing || !m.CanMove) return;
        _box ??= Owner.GetComponent<BoxCollider>();
        if (_box == null || !_box.Enabled) return;
        if (!Faces(m)) return;
        if (!WantsToClimb(m)) return;
        TryClimb(m);
    }

    /// <summary>Lifts the player onto the ledge now (for scripted climbs); false when they cannot climb.</summary>
    public bool TryClimb(FirstPersonMovement m)
    {
        Vector3 forward = FlatForward(Transform);
        float topY = LedgeHeight;
        Vector3 feet = m.Transform.Position;
        // Already up there (or nearly): nothing to climb.
        if (feet.Y > topY - 0.25f) return false;
        var top = new Vector3(feet.X, topY + 0.05f, feet.Z);
        var end = top + forward * stepOver;
        if (!m.ClimbTo(top, end, climbTime)) return false;
        Climbs++;
        return true;
    }

    /// <summary>The height the climb ends at.</summary>
    public float LedgeHeight => ledgeTop?.Position.Y ?? (_box != null ? _box.Bounds.Max.Y : Transform.Position.Y);

    private bool Faces(FirstPersonMovement m)
    {
        float cos = Vector3.Dot(FlatForward(m.Transform), FlatForward(Transform));
        return cos >= MathF.Cos(facingAngle * (MathF.PI / 180f));
    }

    private bool WantsToClimb(FirstPersonMovement m) => m.JumpIntent || (climbOnForward && m.MoveIntent.Y > 0.5f);

    private static Vector3 FlatForward(Transform t)
    {
        Vector3 f = t.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }
}
