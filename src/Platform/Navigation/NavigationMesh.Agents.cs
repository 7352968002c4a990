using System.Numerics;

namespace MutantSiege.Platform;

// The navigation step: answers the path requests of the frame within a budget, then moves every agent and keeps
// them a little apart.
public sealed partial class NavigationMesh
{
    /// <summary>Share of the overlap of two agents undone at each step (each agent moves its own half of it).</summary>
    public float SeparationStrength = 0.6f;

    private NavigationAgent[] _agents = new NavigationAgent[64];
    private int _agentCount;
    private int _resolveOffset;
    private readonly Dictionary<int, int> _wanted = new();
    private long _frame;

    // Agent spatial hash, rebuilt every step.
    private const float HashCell = 1.5f;
    private const int HashBuckets = 2048;
    private readonly int[] _hashHeads = new int[HashBuckets];
    private int[] _hashNext = new int[64];
    private Vector3[] _positions = new Vector3[64];

    public int AgentCount => _agentCount;

    internal long FrameNumber => _frame;

    internal void AddAgent(NavigationAgent agent)
    {
        if (agent.Slot >= 0) return;
        if (_agentCount == _agents.Length)
        {
            Array.Resize(ref _agents, _agents.Length * 2);
            Array.Resize(ref _hashNext, _agents.Length);
            Array.Resize(ref _positions, _agents.Length);
        }
        agent.Slot = _agentCount;
        _agents[_agentCount++] = agent;
    }

    internal void RemoveAgent(NavigationAgent agent)
    {
        int slot = agent.Slot;
        if (slot < 0) return;
        int last = --_agentCount;
        if (slot != last)
        {
            _agents[slot] = _agents[last];
            _agents[slot].Slot = slot;
        }
        _agents[last] = null!;
        agent.Slot = -1;
    }

    private void OnRebuilt()
    {
        for (int i = 0; i < _agentCount; i++) _agents[i].OnMeshRebuilt();
    }

    internal void ReleaseField(FlowField? field)
    {
        if (field != null && field.Users > 0) field.Users--;
    }

    private void Step()
    {
        if (_agentCount == 0) return;
        EnsureBuilt();
        _frame++;
        _budgetLeft = SearchBudgetPerFrame;
        ResolveRequests();
        float dt = _engine.Clock.DeltaTime;
        if (dt <= 0f) return;
        BuildAgentHash();
        for (int i = 0; i < _agentCount; i++) _agents[i].Tick(this, dt, Separation(i));
    }

    // ---------------------------------------------------------------- requests

    private void ResolveRequests()
    {
        _wanted.Clear();
        int pending = 0;
        for (int i = 0; i < _agentCount; i++)
        {
            var a = _agents[i];
            if (a.Status != PathStatus.Pending) continue;
            pending++;
            int goal = CellOf(a.Destination);
            _wanted.TryGetValue(goal, out int count);
            _wanted[goal] = count + 1;
        }
        if (pending == 0) return;
        // Start where the last frame's budget ran out, so no agent waits for ever behind the others.
        int n = _agentCount;
        int start = _resolveOffset % n;
        for (int k = 0; k < n; k++)
        {
            var a = _agents[(start + k) % n];
            if (a.Status != PathStatus.Pending) continue;
            if (_budgetLeft <= 0)
            {
                _resolveOffset = (start + k) % n;
                return;
            }
            Resolve(a);
        }
        _resolveOffset = 0;
    }

    // A crowd asks for the same destination in one frame: the goal found for the last (cell, island) is reused.
    private int _goalMemoCell = -1, _goalMemoRegion = -1, _goalMemo = -1;
    private long _goalMemoFrame = -1;

    private int CachedGoalCell(Vector3 dest, int start)
    {
        if (start < 0) return -1;
        int cell = CellOf(dest), region = _region[start];
        // Only a destination on walkable ground of its own cell maps to the same goal for every agent of the island.
        if (cell >= 0 && _walkable[cell] && _region[cell] == region) return cell;
        if (_goalMemoFrame == _frame && cell == _goalMemoCell && region == _goalMemoRegion && cell >= 0) return _goalMemo;
        int goal = GoalCell(dest, start);
        _goalMemoFrame = _frame;
        _goalMemoCell = cell;
        _goalMemoRegion = region;
        _goalMemo = goal;
        return goal;
    }

    private void Resolve(NavigationAgent a)
    {
        Vector3 dest = a.Destination;
        int start = NearestWalkable(a.Transform.Position, SnapDistance);
        int goal = CachedGoalCell(dest, start);
        if (goal < 0)
        {
            a.SetInvalid();
            return;
        }
        Vector3 snapped = SnapDestination(dest, goal);
        var field = FindField(goal);
        _wanted.TryGetValue(CellOf(dest), out int wanted);
        if (field == null && wanted >= SharedFieldMinAgents)
        {
            field = FreeField();
            if (field != null)
            {
                _budgetLeft -= BuildField(field, goal);
            }
        }
        if (field != null)
        {
            field.LastUsedFrame = _frame;
            a.FollowField(this, field, snapped);
            return;
        }
        var corners = a.CornerList;
        if (!CachedCorners(start, goal, corners, out int opened))
        {
            _budgetLeft -= opened;
            a.SetInvalid();
            return;
        }
        _budgetLeft -= opened;
        // The cached way runs between cell centres: end it at the exact destination.
        corners[^1] = snapped;
        a.FollowCorners(snapped);
    }

    // ---------------------------------------------------------------- keeping apart

    private void BuildAgentHash()
    {
        Array.Fill(_hashHeads, -1);
        for (int i = 0; i < _agentCount; i++)
        {
            Vector3 p = _agents[i].Transform.Position;
            _positions[i] = p;
            int b = HashOf(p.X, p.Z);
            _hashNext[i] = _hashHeads[b];
            _hashHeads[b] = i;
        }
    }

    private static int HashOf(float x, float z) => HashCellKey((int)MathF.Floor(x / HashCell), (int)MathF.Floor(z / HashCell));

    private static int HashCellKey(int cx, int cz) => (int)(((uint)cx * 73856093u ^ (uint)cz * 19349663u) & (HashBuckets - 1));

    /// <summary>The displacement that moves agent <paramref name="i"/> out of the neighbours it overlaps.</summary>
    private Vector3 Separation(int i)
    {
        var self = _agents[i];
        float ri = self.Radius;
        if (ri <= 0f || SeparationStrength <= 0f) return Vector3.Zero;
        Vector3 p = _positions[i];
        int cx = (int)MathF.Floor(p.X / HashCell), cz = (int)MathF.Floor(p.Z / HashCell);
        Vector3 push = Vector3.Zero;
        int touching = 0;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int j = _hashHeads[HashCellKey(cx + dx, cz + dz)]; j >= 0; j = _hashNext[j])
                {
                    if (j == i) continue;
                    Vector3 q = _positions[j];
                    float ox = p.X - q.X, oz = p.Z - q.Z;
                    float reach = ri + _agents[j].Radius;
                    float d2 = ox * ox + oz * oz;
                    if (d2 >= reach * reach) continue;
                    float d = MathF.Sqrt(d2);
                    if (d < 1e-4f)
                    {
                        // Exactly on top of each other: part them by their order, the same way every run.
                        ox = i < j ? 1f : -1f;
                        oz = 0f;
                        d = 1f;
                    }
                    float overlap = reach - MathF.Min(d, reach);
                    push.X += ox / d * overlap;
                    push.Z += oz / d * overlap;
                    if (++touching >= 12) goto done;
                }
            }
        }
        done:
        push *= 0.5f * Math.Clamp(SeparationStrength, 0f, 1f);
        // A crowd squeezing one agent moves it at most a little per step, so it never jumps.
        float max = MathF.Max(ri, 0.1f) * 0.5f;
        float len = push.Length();
        return len > max ? push * (max / len) : push;
    }

    /// <summary>
    /// Where an agent that wants to go from <paramref name="from"/> to <paramref name="to"/> may go: the whole way when
    /// clear, else along one axis only (sliding along the edge), else nowhere.
    /// </summary>
    internal Vector3 Constrain(Vector3 from, Vector3 to)
    {
        int fromCell = CellOf(from);
        if (Allowed(fromCell, to)) return Grounded(to);
        var alongX = new Vector3(to.X, from.Y, from.Z);
        if (Allowed(fromCell, alongX)) return Grounded(alongX);
        var alongZ = new Vector3(from.X, from.Y, to.Z);
        if (Allowed(fromCell, alongZ)) return Grounded(alongZ);
        return from;
    }

    private bool Allowed(int fromCell, Vector3 p)
    {
        int c = CellOf(p);
        if (c < 0) return false;
        // An agent stranded in the margin by the obstacles (pushed, or placed there) may move over ground, and its
        // way leads it back; one placed inside an obstacle may move anywhere to get out.
        if (fromCell < 0 || !_ground[fromCell]) return true;
        if (!_walkable[fromCell]) return _ground[c] && MathF.Abs(_height[c] - _height[fromCell]) <= StepHeight;
        if (!_walkable[c]) return false;
        if (c == fromCell) return true;
        int fx = fromCell % _width, fz = fromCell / _width, cx = c % _width, cz = c / _width;
        if (Math.Abs(fx - cx) > 1 || Math.Abs(fz - cz) > 1) return Clear(CenterOf(fromCell), p);
        if (!Step(fromCell, c)) return false;
        if (fx != cx && fz != cz) return Step(fromCell, fz * _width + cx) && Step(fromCell, cz * _width + fx);
        return true;
    }

    private Vector3 Grounded(Vector3 p)
    {
        int c = CellOf(p);
        if (c >= 0 && !float.IsNegativeInfinity(_height[c])) p.Y = _height[c];
        return p;
    }
}
