using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// Walks its object over the navigation mesh to a destination: asks for a way, follows its corners (or a shared
/// distance field when many agents head for the same place), speeds up, turns, brakes and keeps apart from other
/// agents. It moves the object's placement in the navigation step, after the frame's updates.
/// </summary>
public sealed class NavigationAgent : Component
{
    /// <summary>Top speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Metres per second gained (and lost when braking) per second.</summary>
    public float Acceleration = 8f;

    /// <summary>Degrees per second the object turns towards where it walks.</summary>
    public float AngularSpeed = 120f;

    /// <summary>The agent stops this far from its destination.</summary>
    public float StoppingDistance;

    /// <summary>Slows down before the end of the way so as to stop on it; off, the agent arrives at full speed.</summary>
    public bool AutoBraking = true;

    /// <summary>How much room the agent takes among other agents.</summary>
    public float Radius = 0.5f;

    /// <summary>Turn the object to face where it walks.</summary>
    public bool UpdateRotation = true;

    private const int SteerInterval = 6;
    private const int LookAhead = 24;
    private const float ArriveDistance = 0.05f;

    /// <summary>Within this walking distance a field agent checks whether its destination is in a straight clear line.</summary>
    private const float DirectReach = 12f;

    internal int Slot = -1;
    private NavigationMesh? _mesh;
    private Vector3 _destination;
    private Vector3 _end;
    private int _requestCell = int.MinValue;
    private int _meshVersion = -1;
    private FlowField? _field;
    internal readonly List<Vector3> CornerList = new();
    private int _corner;
    private bool _freshPath;
    private Vector3 _steer;
    private bool _steerIsEnd;
    private float _steerRest;
    private long _nextSteerFrame;
    private float _speedNow;
    private Vector3 _heading = Vector3.UnitZ;
    private Vector3 _velocity;
    private float _remaining;
    private bool _arrived;
    private bool _stopped;

    public PathStatus Status { get; private set; }

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>A way has been asked for and is not answered yet.</summary>
    public bool PathPending => Status == PathStatus.Pending;

    public bool HasPath => Status == PathStatus.Complete;

    /// <summary>
    /// Metres left along the way: 0 with no destination, infinity while the way is pending or when there is none.
    /// </summary>
    public float RemainingDistance => Status switch
    {
        PathStatus.None => 0f,
        PathStatus.Complete => _remaining,
        _ => float.PositiveInfinity,
    };

    /// <summary>Holds the agent where it is (it slows to a stop) while keeping its way.</summary>
    public bool IsStopped
    {
        get => _stopped;
        set => _stopped = value;
    }

    /// <summary>The velocity the agent walks at now, metres per second (flat: its height is 0).</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Whether the agent stands on walkable ground.</summary>
    public bool IsOnNavMesh => Mesh.IsWalkable(Transform.Position);

    /// <summary>Whether it follows a distance field shared with other agents (else its own corners).</summary>
    public bool UsesSharedField => _field != null && Status == PathStatus.Complete;

    private NavigationMesh Mesh => _mesh ??= NavigationMesh.Of(Engine);

    /// <summary>Asks for a way to <paramref name="target"/>; the answer comes in the navigation step of this frame.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        var mesh = Mesh;
        _destination = target;
        int cell = mesh.IsBuilt ? mesh.CellOf(target) : int.MinValue;
        bool sameCell = cell == _requestCell && cell != int.MinValue && _meshVersion == mesh.Version;
        if (sameCell && Status == PathStatus.Complete)
        {
            // A move inside the same cell keeps the way and only moves its end.
            if (mesh.IsWalkableCell(cell)) _end = new Vector3(target.X, mesh.HeightOf(cell), target.Z);
            if (_field == null && CornerList.Count > 0) CornerList[^1] = _end;
            if (_steerIsEnd) _steer = _end;
            _arrived = false;
            return true;
        }
        if (sameCell && Status == PathStatus.Invalid) return false;
        _requestCell = cell;
        if (Status == PathStatus.Pending) return true;
        // A field in use stays held until the answer comes: the next cell's field usually follows on from it.
        Status = PathStatus.Pending;
        _arrived = false;
        return true;
    }

    /// <summary>Forgets the destination and the way; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        DropField();
        Status = PathStatus.None;
        _requestCell = int.MinValue;
        CornerList.Clear();
        _arrived = false;
    }

    /// <summary>Puts the agent at <paramref name="position"/> (taken to the nearest ground) and plans again from there.</summary>
    public bool Warp(Vector3 position)
    {
        var mesh = Mesh;
        bool onGround = mesh.SamplePosition(position, mesh.SnapDistance, out Vector3 p);
        Transform.Position = onGround ? p : position;
        _speedNow = 0f;
        _velocity = Vector3.Zero;
        if (Status is PathStatus.Complete or PathStatus.Invalid)
        {
            DropField();
            Status = PathStatus.Pending;
        }
        return onGround;
    }

    /// <summary>The corners still ahead, nearest first, ending at the destination.</summary>
    public void GetCorners(List<Vector3> corners)
    {
        corners.Clear();
        if (Status != PathStatus.Complete) return;
        if (_field != null)
        {
            Mesh.FieldCorners(_field, Transform.Position, _end, corners);
            return;
        }
        for (int i = _corner; i < CornerList.Count; i++) corners.Add(CornerList[i]);
    }

    protected internal override void OnEnabled()
    {
        Mesh.AddAgent(this);
    }

    protected internal override void OnDisabled()
    {
        _mesh?.RemoveAgent(this);
        ResetPath();
        _speedNow = 0f;
        _velocity = Vector3.Zero;
    }

    // ---------------------------------------------------------------- answers of the navigation step

    internal void SetInvalid()
    {
        DropField();
        Status = PathStatus.Invalid;
        _meshVersion = Mesh.Version;
        _speedNow = 0f;
    }

    internal void FollowField(NavigationMesh mesh, FlowField field, Vector3 end)
    {
        bool wasFollowing = _field != null && Status == PathStatus.Pending && _meshVersion == mesh.Version;
        if (_field != field)
        {
            DropField();
            _field = field;
            field.Users++;
        }
        long nextSteer = _nextSteerFrame;
        Begin(mesh, end);
        if (wasFollowing)
        {
            // A chased target that stepped into the next cell: keep walking at the point picked before and look
            // again at the usual time, so that a whole crowd does not look again in one frame.
            _nextSteerFrame = nextSteer;
            if (_steerIsEnd) _steer = end;
        }
    }

    internal void FollowCorners(Vector3 end)
    {
        DropField();
        _corner = 0;
        _freshPath = true;
        Begin(Mesh, end);
    }

    private void Begin(NavigationMesh mesh, Vector3 end)
    {
        _end = end;
        _meshVersion = mesh.Version;
        Status = PathStatus.Complete;
        _arrived = false;
        _nextSteerFrame = 0;
        _remaining = Vector3.Distance(Transform.Position, end);
    }

    internal void OnMeshRebuilt()
    {
        _field = null; // the fields of the old grid are gone with it
        if (Status is PathStatus.Complete or PathStatus.Invalid) Status = PathStatus.Pending;
        _requestCell = int.MinValue;
    }

    private void DropField()
    {
        if (_field == null) return;
        _mesh?.ReleaseField(_field);
        _field = null;
    }

    // ---------------------------------------------------------------- moving

    internal void Tick(NavigationMesh mesh, float dt, Vector3 separation)
    {
        var t = Transform;
        Vector3 pos = t.Position;
        bool walking = Status == PathStatus.Complete && !_arrived && !_stopped;
        float step = 0f;
        if (walking)
        {
            Steer(mesh, pos);
            if (Status != PathStatus.Complete)
            {
                walking = false;
            }
            else
            {
                Vector3 to = Flat(_steer - pos);
                float d = to.Length();
                float remaining = d + _steerRest;
                float target = Speed;
                if (AutoBraking && _steerIsEnd)
                    target = MathF.Min(target, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * MathF.Max(0f, remaining - StoppingDistance)));
                // Speed builds up at the acceleration; braking follows its curve down at once.
                _speedNow = target > _speedNow ? MathF.Min(target, _speedNow + Acceleration * dt) : target;
                if (d > 1e-5f) _heading = to / d;
                step = _speedNow * dt;
                if (_steerIsEnd) step = MathF.Min(step, MathF.Max(0f, remaining - StoppingDistance));
            }
        }
        if (!walking)
        {
            // No way, stopped or arrived: come to a stop.
            _speedNow = _arrived || Status != PathStatus.Complete && Status != PathStatus.Pending
                ? 0f
                : MathF.Max(0f, _speedNow - Acceleration * dt);
            step = _speedNow * dt;
        }
        _velocity = _heading * _speedNow;
        Vector3 wanted = pos + _heading * step + separation;
        Vector3 next = mesh.Constrain(pos, wanted);
        if (next != wanted && step > 0f)
        {
            // Held back by an edge: the velocity is what was made good along the heading, not what was wanted.
            float made = Math.Clamp(Vector3.Dot(Flat(next - pos - separation), _heading), 0f, step);
            _velocity = _heading * (made / dt);
        }
        t.Position = next;
        if (UpdateRotation && _speedNow > 0.05f) Turn(t, dt);
        if (Status == PathStatus.Complete)
        {
            _remaining = Flat(_steer - next).Length() + _steerRest;
            if (_steerIsEnd && _remaining <= MathF.Max(StoppingDistance, ArriveDistance) + 1e-4f) _arrived = true;
            if (_arrived)
            {
                _speedNow = 0f;
                _remaining = Flat(_end - next).Length();
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void Turn(Transform t, float dt)
    {
        float want = MathF.Atan2(_heading.X, _heading.Z);
        Vector3 f = t.Forward;
        float have = MathF.Atan2(f.X, f.Z);
        float delta = want - have;
        while (delta > MathF.PI) delta -= 2f * MathF.PI;
        while (delta < -MathF.PI) delta += 2f * MathF.PI;
        float max = AngularSpeed * (MathF.PI / 180f) * dt;
        float yaw = have + Math.Clamp(delta, -max, max);
        t.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f);
    }

    /// <summary>Picks the point walked at straight: the next corner, or the farthest clear cell down the shared field.</summary>
    private void Steer(NavigationMesh mesh, Vector3 pos)
    {
        if (_field == null)
        {
            var corners = CornerList;
            if (_freshPath)
            {
                // The cached way starts at a cell centre: skip corners that are already in a clear line from here.
                _freshPath = false;
                while (_corner < corners.Count - 1 && mesh.Clear(pos, corners[_corner + 1])) _corner++;
            }
            while (_corner < corners.Count - 1 && Flat(corners[_corner] - pos).LengthSquared() < 0.15f * 0.15f) _corner++;
            _steer = corners[_corner];
            _steerIsEnd = _corner == corners.Count - 1;
            _steerRest = 0f;
            for (int i = _corner + 1; i < corners.Count; i++) _steerRest += Vector3.Distance(corners[i - 1], corners[i]);
            return;
        }
        long frame = mesh.FrameNumber;
        if (frame < _nextSteerFrame && Flat(_steer - pos).LengthSquared() > 0.35f * 0.35f) return;
        // Each agent keeps its own phase of the interval (by its slot), so a crowd that set out together looks
        // again spread evenly over the frames.
        _nextSteerFrame = frame + SteerInterval - (frame + Slot) % SteerInterval;
        var field = _field;
        int cell = mesh.NearestWalkable(pos, mesh.SnapDistance);
        if (cell < 0 || !field.Reaches(cell))
        {
            SetInvalid();
            return;
        }
        var goal = field.GoalCell;
        Vector3 goalCentre = mesh.CenterOf(goal);
        float endOffset = Vector3.Distance(goalCentre, _end);
        if (cell == goal || field.DistanceAt(cell) <= DirectReach && mesh.Clear(pos, _end))
        {
            _steer = _end;
            _steerIsEnd = true;
            _steerRest = 0f;
            return;
        }
        int best = -1;
        int c = cell;
        for (int k = 0; k < LookAhead; k++)
        {
            c = mesh.Downhill(field, c);
            if (c < 0) break;
            if (c == goal && mesh.Clear(pos, _end))
            {
                _steer = _end;
                _steerIsEnd = true;
                _steerRest = 0f;
                return;
            }
            if (!mesh.Clear(pos, mesh.CenterOf(c)))
            {
                if (best < 0) best = c; // not even the next cell is clear: take it anyway, the edge is walked
                break;
            }
            best = c;
        }
        if (best < 0) best = cell;
        _steer = mesh.CenterOf(best);
        _steerIsEnd = false;
        _steerRest = field.DistanceAt(best) + endOffset;
    }
}
